/*
 * Checks how adverts are offered, watched and paid for, from the coins button of the bottom bar to
 * the player's balance. AdServices is static state shared with other tests, so the constructor
 * configures it with known timings before a test and Dispose puts the current settings back after
 * it. Tests that need other services replace them before opening the menus. Rewards land some time
 * after they are earned, so the balance is read after running the host for a few seconds.
 */
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus;
using PinDuel.Menus.Ads;
using PinDuel.Profile;

namespace PinDuel.Tests.Menus;

public sealed class HouseAdTests : IDisposable
{
    /// <summary>
    /// The waits and amounts in the tests follow from these values, so a changed duration shifts
    /// them: two seconds into a six-second video the label reads 4, and 6.1 and 4.1 seconds lie
    /// just past the two countdowns.
    /// </summary>
    private static readonly MenusSettings Settings = new() { AdCooldownSeconds = 30f, VideoSeconds = 6f, InterstitialSeconds = 4f, VideoRewardCoins = 120 };

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this runs before the test
    /// body opens its menus.
    /// </summary>
    public HouseAdTests() => AdServices.Configure(Settings);

    public void Dispose() => AdServices.Configure(MenusSettings.Current);

    [Fact]
    public void A_rewarded_video_pays_its_amount_once_after_the_countdown_and_closing_early_pays_nothing()
    {
        using var rig = MenusRig.Open();
        var manager = rig.Manager;
        var canvas = rig.Canvas;
        var bar = canvas.BottomPanel!;
        var service = Assert.IsType<HouseAdService>(AdServices.Second);
        var coins = manager.Economy.SoftCurrency;
        rig.Host.RunFrame();
        Assert.True(bar.CoinsButton!.IsInteractable);
        Assert.Equal(manager.Text("free").ToUpperInvariant(), bar.CoinsLabel!.Text);

        // Closed two seconds in: nothing paid, and another video may be watched at once.
        rig.Mouse.Click(bar.CoinsButton);
        // Kept in a variable because the service is asked for its panel anew later, while this one
        // must still be checked for destruction.
        var panel = service.Showing!;
        Assert.NotNull(panel);
        Assert.Equal(1, rig.Count(AnalyticsEvents.FreeCoinsHome));
        Assert.False(bar.CoinsButton.IsInteractable);
        Assert.Equal(manager.Text("wait").ToUpperInvariant(), bar.CoinsLabel.Text);
        rig.Host.RunFor(2f);
        Assert.Equal("4", panel.CountLabel!.Text);
        Assert.False(panel.CollectButton!.GameObject.ActiveSelf);
        rig.Mouse.Click(panel.CloseButton!);
        Assert.True(panel.IsDestroyed);
        // Two seconds watched and four more reach the video's full six, so a countdown that
        // outlived its closed panel would have paid by now.
        rig.Host.RunFor(4f);
        Assert.Equal(coins, manager.Economy.SoftCurrency);
        Assert.True(bar.CoinsButton.IsInteractable);

        // Watched to the end: the coins fly into the counter and are paid once.
        rig.Mouse.Click(bar.CoinsButton);
        panel = service.Showing!;
        // Just past the six seconds, when the collect button takes the place of the countdown.
        rig.Host.RunFor(6.1f);
        Assert.True(panel.CollectButton!.GameObject.ActiveSelf);
        Assert.False(panel.Countdown!.ActiveSelf);
        rig.Mouse.Click(panel.CollectButton);
        Assert.Null(service.Showing);
        // Collecting does not pay at once: the balance is unchanged right after the click and
        // grows when the coins land.
        Assert.Equal(coins, manager.Economy.SoftCurrency);
        Assert.True(rig.Host.RunUntil(() => manager.Economy.SoftCurrency != coins, 3.5f), "the reward never landed");
        // Three more seconds give a second payment time to show up; the exact sum then proves
        // there was one.
        rig.Host.RunFor(3f);
        Assert.Equal(coins + Settings.VideoRewardCoins, manager.Economy.SoftCurrency);

        // The next video waits for the cool-down.
        Assert.False(bar.CoinsButton.IsInteractable);
        Assert.Equal(manager.Text("wait").ToUpperInvariant(), bar.CoinsLabel.Text);
        // Part of the cool-down ran while the coins flew and in the three seconds after, so 30 - 6
        // = 24 more seconds take it past its end.
        rig.Host.RunFor(Settings.AdCooldownSeconds - 6f);
        Assert.True(bar.CoinsButton.IsInteractable);
    }

    [Fact]
    public void The_advert_shows_a_ball_the_player_has_yet_to_find()
    {
        using var rig = MenusRig.Open();
        var balls = rig.Manager.Catalog.Balls;
        var missing = balls[^1];
        // One card of a ball is enough to own it. Leaving out the last ball makes it the sole one
        // the advert may name.
        foreach (var ball in balls.Take(balls.Count - 1))
            rig.Manager.Economy.AddBallCards(ball.Id, 1);
        var service = Assert.IsType<HouseAdService>(AdServices.Second);
        // Six adverts in a row must name the same ball, so a lucky pick from the whole catalog is
        // unlikely to pass.
        for (var i = 0; i < 6; i++)
        {
            service.ShowInterstitial(AdServices.DefaultLocation);
            var panel = service.Showing!;
            Assert.Equal(rig.Manager.Text("house_ad_title", missing.Name), panel.Transform.Find("Title")!.GameObject.GetComponent<Label>()!.Text);
            panel.Close();
            rig.Host.RunFor(0.2f);
        }
    }

    [Fact]
    public void An_interstitial_uses_the_same_panel_and_pays_nothing()
    {
        using var rig = MenusRig.Open();
        var coins = rig.Manager.Economy.SoftCurrency;
        var service = Assert.IsType<HouseAdService>(AdServices.Second);
        var paid = 0;
        // Counts the completion event as well as watching the balance, so a reward announced but
        // not paid would also fail.
        service.OnRewardedVideoCompleted += (_, _) => paid++;
        service.ShowInterstitial(AdServices.DefaultLocation);
        var panel = service.Showing!;
        Assert.False(panel.Rewarded);
        rig.Host.RunFor(4.1f);
        Assert.True(panel.CollectButton!.GameObject.ActiveSelf);
        Assert.Equal(rig.Manager.Text("house_ad_continue").ToUpperInvariant(), panel.CollectButton.GetComponentInChildren<Label>()!.Text);
        panel.Close();
        rig.Host.RunFor(4f);
        Assert.Equal((0, coins), (paid, rig.Manager.Economy.SoftCurrency));
    }

    [Fact]
    public void With_adverts_off_every_advert_path_does_nothing()
    {
        // Replaces the constructor's configuration before the menus open; the other values stay as
        // they were.
        AdServices.Configure(Settings with { AdService = MenusSettings.NoService });
        using var rig = MenusRig.Open(r => r.games = 9);
        var bar = rig.Canvas.BottomPanel!;
        rig.Host.RunFrame();
        Assert.Null(AdServices.Second);
        Assert.False(bar.CoinsButton!.IsInteractable);
        Assert.Equal(rig.Manager.Text("wait").ToUpperInvariant(), bar.CoinsLabel!.Text);
        // Calls the handler directly, since the button cannot be clicked, to show that the path
        // behind it does nothing either.
        rig.Canvas.CoinsButton();
        rig.Host.RunFor(4f);
        Assert.Null(Component.FindObjectOfType<HouseAdPanel>());
        Assert.Equal(500, rig.Manager.Economy.SoftCurrency);
    }

    [Fact]
    public void The_first_services_rewarded_event_pays_250_and_its_readiness_alone_lights_the_button_but_shows_nothing()
    {
        var first = new ScriptedFirstService { Ready = true };
        AdServices.First = first;
        // With no second service there is nothing that can show a video: the click is counted in
        // the analytics, yet the first service is not asked to show anything.
        AdServices.Second = null;
        using var rig = MenusRig.Open();
        var bar = rig.Canvas.BottomPanel!;
        rig.Host.RunFrame();
        Assert.True(bar.CoinsButton!.IsInteractable);
        rig.Mouse.Click(bar.CoinsButton);
        Assert.Equal((0, 1), (first.Shown, rig.Count(AnalyticsEvents.FreeCoinsHome)));

        // Two raw messages are sent, but the balance rises by a single 250 and one new advert is
        // loaded. The rewarding words sit in the middle of the second message, so the text as a
        // whole is not what is matched.
        first.Raise("ad CLOSED");
        first.Raise("interstitial HIDDENREWARDED done");
        rig.Host.RunFor(3.5f);
        Assert.Equal(500 + 250, rig.Manager.Economy.SoftCurrency);
        Assert.Equal(1, first.Loads);
    }

    /// <summary>
    /// Stands in for the first service: a test sets its readiness, reads how often it was called,
    /// and sends its messages through Raise, which does nothing without a subscriber.
    /// </summary>
    private sealed class ScriptedFirstService : IRewardedInterstitialService
    {
        public bool Ready { get; set; }

        public int Shown { get; private set; }

        public int Loads { get; private set; }

        public bool IsRewardedInterstitialReady => Ready;

        public event Action<string>? OnAdEvent;

        public void ShowRewardedInterstitial() => Shown++;

        public void LoadRewardedInterstitial() => Loads++;

        public void Raise(string message) => OnAdEvent?.Invoke(message);
    }

    /// <summary>
    /// A negative cool-down becomes 0 and a video length of 0 is brought into the range 1 to 120.
    /// Text that is not JSON gives the defaults, adverts on and 90 seconds, instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{\"adService\":\"off\"}", false, 90f)]
    [InlineData("{\"adService\":\"house\",\"adCooldownSeconds\":-5,\"videoSeconds\":0}", true, 0f)]
    [InlineData("not json", true, 90f)]
    public void The_settings_file_chooses_the_service_and_bad_values_are_mended(string json, bool ads, float cooldown)
    {
        // GetTempFileName creates the file on disk, so the finally block deletes it even when a
        // check fails.
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, json);
            var settings = MenusSettings.Load(path);
            Assert.Equal((ads, cooldown), (settings.AdsEnabled, settings.AdCooldownSeconds));
            Assert.InRange(settings.VideoSeconds, 1f, 120f);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
