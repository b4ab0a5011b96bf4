/*
 * Tests the settings, profile and notice popups inside the running game, mostly against a real
 * back end process that the class fixture shares between the tests. A test opens a game through
 * MenusRig, points the manager's OnlineSettings at the back end, and opens a popup by mouse or
 * through the canvas. Two clocks are involved: popups and the connection timeout follow game time,
 * while answers arrive in real time. RunWall joins the two, and it must finish for a write before
 * the test reads the ranking that depends on it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus.Popups;
using PinDuel.Online;
using PinDuel.Tests.Online;

namespace PinDuel.Tests.Menus;

public sealed class MenuPopupsTests(BackendProcess backend) : IClassFixture<BackendProcess>
{
    /// <summary>
    /// With zero or negative games there is nothing to divide by, so a dash is shown. Otherwise 2
    /// of 3 is 66.666..., cut to 66.66, and trailing zeros go, as in "50%".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "-")]
    [InlineData(3, 1, "33.33%")]
    [InlineData(2, 1, "50%")]
    [InlineData(3, 2, "66.66%")] // hundredths are cut, not rounded
    [InlineData(7, 7, "100%")]
    [InlineData(-1, 0, "-")]
    public void The_win_percentage_is_cut_to_hundredths_in_its_shortest_form(int games, int wins, string expected) =>
        Assert.Equal(expected, ProfilePopup.WinPercentage(games, wins));

    [Fact]
    public void The_settings_take_a_name_of_at_most_14_characters_and_an_empty_field_keeps_the_name()
    {
        using var rig = MenusRig.Open(r => r.name = "Bowler");
        var manager = rig.Manager;
        var names = new List<string>();
        manager.OnPlayerNameChange += names.Add;

        var popup = OpenSettings(rig);
        // The current name is only the placeholder; the field itself starts empty, which is why
        // accepting without typing can keep the name.
        Assert.Equal("Bowler", popup.Placeholder!.Text);
        rig.Mouse.Click(popup.InputField!);
        // The text has 15 characters, so the final "s" is refused by the limit of 14.
        foreach (var c in "Fifteen letters")
            Input.TypeCharacter(c);
        rig.Host.RunFrame();
        Assert.Equal("Fifteen letter", popup.InputField!.Text);
        rig.Mouse.Click(Button(popup, "Accept"));
        Assert.True(rig.Host.RunUntil(() => popup.IsDestroyed, 1f));
        Assert.Equal("Fifteen letter", manager.PlayerName);
        Assert.Equal(["Fifteen letter"], names);
        Assert.Equal("Fifteen letter", rig.Canvas.HomePanel!.PlayerName!.Text);

        // The second round types nothing. The list of names must still hold one entry, so
        // accepting an empty field doesn't raise the name change event either.
        popup = OpenSettings(rig);
        rig.Mouse.Click(Button(popup, "Accept"));
        Assert.True(rig.Host.RunUntil(() => popup.IsDestroyed, 1f));
        Assert.Equal("Fifteen letter", manager.PlayerName);
        Assert.Single(names);
    }

    [Fact]
    public void The_profile_shows_the_statistics_and_a_ranking_of_four_from_the_back_end_with_the_own_row_green()
    {
        var world = new OnlineWorld(backend);
        using (var ann = world.Client("Ann"))
        using (var bob = world.Client("Bob"))
        using (var cid = world.Client("Cid"))
        {
            // With the 50 trophies sent for "Me" below, the expected order is 300, 200, 50, 5,
            // which puts the own row third, at index 2.
            ann.Server.UpdateUserTrophies("Ann", 300);
            bob.Server.UpdateUserTrophies("Bob", 200);
            cid.Server.UpdateUserTrophies("Cid", 5);
            world.Settle();
        }
        using var rig = MenusRig.Open(r =>
        {
            r.name = "Me";
            r.games = 3;
            r.wins = 1;
            r.softCurrency = 1234;
        });
        var manager = rig.Manager;
        manager.OnlineSettings = new OnlineSettings { LambdaEndpoint = backend.Address.ToString(), IdentityEndpoint = backend.Address.ToString() };
        manager.Session.UpdateUserTrophies("Me", 50);
        // The own trophies must have reached the back end before the popup asks for the ranking,
        // or the third row could be missing or out of date.
        RunWall(rig, () => manager.RequestsInFlight == 0);

        rig.Canvas.ProfileButton();
        var popup = Assert.IsType<ProfilePopup>(rig.Canvas.Popups!.Top);
        Assert.Equal(("Me", "3", "1", "33.33%", "1234"), (popup.Player!.Text, popup.Games!.Text, popup.GamesWon!.Text, popup.WinPct!.Text, popup.Coins!.Text));
        // No frame has run since the popup opened, so the ranking can't be shown yet and the
        // loading sign must be up.
        Assert.True(popup.Loading!.ActiveSelf);
        Assert.False(popup.ScrollView!.ActiveSelf);
        RunWall(rig, () => !popup.IsLoading);

        Assert.False(popup.Loading.ActiveSelf);
        Assert.True(popup.ScrollView.ActiveSelf);
        var rows = popup.Rows.Select(r => (r.Position.Text, r.Name.Text, r.Trophies.Text, r.Decoration.ActiveSelf)).ToList();
        // There are nine rows and four players: the five left over stay in the list with empty
        // texts and their decoration switched off.
        Assert.Equal(
        [
            ("1", "Ann", "300", true), ("2", "Bob", "200", true), ("3", "Me", "50", true), ("4", "Cid", "5", true),
            ("", "", "", false), ("", "", "", false), ("", "", "", false), ("", "", "", false), ("", "", "", false),
        ], rows);
        Assert.Equal(ProfilePopup.OwnRowColor, popup.Rows[2].Name.Color);
        // Leaving out index 2 and taking three gives rows 0, 1 and 3, the other players; the empty
        // rows aren't checked.
        Assert.All(popup.Rows.Where((_, i) => i != 2).Take(3), r => Assert.NotEqual(ProfilePopup.OwnRowColor, r.Name.Color));

        popup.RankingButton();
        Assert.True(popup.Ranking!.ActiveSelf);
        Assert.False(popup.Stats!.ActiveSelf);
        popup.StatsButton();
        Assert.True(popup.Stats.ActiveSelf);
    }

    [Fact]
    public void A_renamed_player_is_ranked_under_the_new_name()
    {
        using var rig = MenusRig.Open(r => r.name = "Guest");
        var manager = rig.Manager;
        manager.OnlineSettings = new OnlineSettings { LambdaEndpoint = backend.Address.ToString(), IdentityEndpoint = backend.Address.ToString() };
        manager.Leagues.SetLeagueTrophies(1, 40);
        // The score is first stored under "Guest". Waiting here makes sure the rename acts on an
        // existing entry, and the second wait lets the new name arrive before the ranking is read.
        RunWall(rig, () => manager.RequestsInFlight == 0);

        var settings = OpenSettings(rig);
        rig.Mouse.Click(settings.InputField!);
        foreach (var c in "Renamed")
            Input.TypeCharacter(c);
        rig.Host.RunFrame();
        rig.Mouse.Click(Button(settings, "Accept"));
        Assert.True(rig.Host.RunUntil(() => settings.IsDestroyed, 1f));
        RunWall(rig, () => manager.RequestsInFlight == 0);

        rig.Canvas.ProfileButton();
        var popup = Assert.IsType<ProfilePopup>(rig.Canvas.Popups!.Top);
        RunWall(rig, () => !popup.IsLoading);
        // Single throws unless exactly one row has the own colour, so a leftover row for the old
        // name in that colour would fail here.
        var own = popup.Rows.Single(r => r.Name.Color == ProfilePopup.OwnRowColor);
        Assert.Equal(("Renamed", "40"), (own.Name.Text, own.Trophies.Text));
    }

    [Fact]
    public void A_ranking_that_never_comes_says_no_connection_after_the_connection_lost_time()
    {
        using var rig = MenusRig.Open();
        var manager = rig.Manager;
        // Nothing listens on this port, and the manager is told not to start a back end of its
        // own, so no ranking can arrive.
        var closed = $"http://127.0.0.1:{FreePort.Next()}/";
        manager.StartLocalBackend = false;
        manager.OnlineSettings = new OnlineSettings { LambdaEndpoint = closed, IdentityEndpoint = closed };
        rig.Canvas.ProfileButton();
        var popup = Assert.IsType<ProfilePopup>(rig.Canvas.Popups!.Top);
        // The first check is 1 s before the limit and the second 0.5 s after it. Both run on game
        // time, so the test needn't wait that long in reality.
        rig.Host.RunFor(Lambda.ConnectionLostSeconds - 1f);
        Assert.True(popup.Loading!.ActiveSelf);
        Assert.False(popup.NoConnection!.ActiveSelf);
        rig.Host.RunFor(1.5f);
        Assert.False(popup.Loading.ActiveSelf);
        Assert.True(popup.NoConnection.ActiveSelf);
        Assert.False(popup.ScrollView!.ActiveSelf);
        Assert.Equal(rig.Manager.Text("no_connection"), popup.NoConnection.GetComponentsInChildren<Label>().Single(l => l.GameObject.Name == "Text").Text);
    }

    [Fact]
    public void A_device_whose_online_identity_was_lost_is_told_and_plays_on()
    {
        using var rig = MenusRig.Open(r => r.name = "Lost");
        var manager = rig.Manager;
        var address = backend.Address.ToString();
        // Another identity (the one whose file this device lost) holds the device's user id.
        var userId = Server.PlayerId;
        var otherDir = Directory.CreateTempSubdirectory("pinduel-other-").FullName;
        // This second client keeps its identity in a separate file and writes under the device's
        // user id, so the back end ties that id to an identity the game doesn't have.
        using (var other = new Lambda(new OnlineSettings { LambdaEndpoint = address, IdentityEndpoint = address }, () => 0f,
            MainThread.Post, identityCacheFile: Path.Combine(otherDir, "identity")))
        {
            other.InvokeAsync("updatePlayerTrophies", $$"""{"userId":"{{userId}}","userName":"Old","userTrophies":"1"}""", null, null);
            // RunWall pauses only for the manager's own requests, so for this client it just runs
            // frames until the answer is in.
            RunWall(rig, () => other.RequestsInFlight == 0);
        }
        Directory.Delete(otherDir, recursive: true);

        manager.OnlineSettings = new OnlineSettings { LambdaEndpoint = address, IdentityEndpoint = address };
        manager.StartMatchmaking(1);
        // The search is the game's first request under the taken id. Waiting for the popup as well
        // as for the requests covers the time between the refusal and the notice.
        RunWall(rig, () => manager.RequestsInFlight == 0 && rig.Canvas.Popups!.Top is BasicPopup);

        var notice = Assert.IsType<BasicPopup>(rig.Canvas.Popups!.Top);
        Assert.Equal(manager.Text("online_identity_renewed"), notice.ContentLabel!.Text);
        var session = Assert.IsType<Server>(manager.Session);
        // The session must have taken a new id, and the static Server.PlayerId must have changed
        // with it. The old id was copied into userId earlier for this comparison.
        Assert.NotEqual(userId, session.UserId);
        Assert.Equal(session.UserId, Server.PlayerId);
    }

    /// <summary>
    /// Opens the settings with a real click on the top bar and returns only once the popup is
    /// enabled, so callers can click its buttons straight away.
    /// </summary>
    private static SettingsPopup OpenSettings(MenusRig rig)
    {
        rig.Mouse.Click(rig.Canvas.TopBar!.Transform.Find("Settings")!.GameObject.GetComponent<RectTransform>()!);
        var popup = Assert.IsType<SettingsPopup>(rig.Canvas.Popups!.Top);
        Assert.Equal(rig.Manager.Text("settings").ToUpperInvariant(), popup.TitleLabel!.Text);
        Assert.True(rig.Host.RunUntil(() => popup.Enabled, 1f));
        return popup;
    }

    /// <summary>
    /// Finds a button by its object's name and throws if the popup has none.
    /// </summary>
    private static Button Button(Popup popup, string name) =>
        popup.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == name);

    // Answers from the back end come on the wall clock.
    private static void RunWall(MenusRig rig, Func<bool> done)
    {
        // The 20 s limit is real time, so an answer that never comes fails the test instead of
        // hanging it.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no answer from the back end");
            rig.Host.RunFrame();
            // In step with the back end: game time waits for an answer in flight to reach the main thread.
            if (rig.Manager.RequestsInFlight > 0)
            {
                // Frames run much faster than real time. Without this pause, game time could pass
                // the connection-lost limit while a healthy answer is still on its way. The wait
                // ends when a callback is queued for the main thread, or after 5 s.
                SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(5));
            }
        }
    }

}
