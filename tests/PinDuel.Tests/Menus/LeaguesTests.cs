/*
 * Opens the league screen with a prepared player record and checks what a choice of league leads
 * to, which cards are locked, and where the carousel stands. OpenLeagues does the shared setup: it
 * swaps the static advert services while the menus open, enters the screen and waits for it to
 * settle. The tests then act on the canvas and run the host long enough for scrolling and popups
 * to finish. Leagues are numbered from 1, while the carousel's items count from 0.
 */
using PinDuel.Engine;
using PinDuel.Menus;
using PinDuel.Menus.Ads;
using PinDuel.Menus.Popups;
using PinDuel.Profile;
using PinDuel.Tests.Profile;

namespace PinDuel.Tests.Menus;

/// <summary>The league screen of the real menus scene: choosing a league, the locks, the carousel.</summary>
public sealed class LeaguesTests
{
    /// <summary>
    /// Search means the matchmaking screen opens; the others stand for the popup on top:
    /// NoTrophiesPopup, LeaguePopup for Offer, BasicPopup for NoCoins.
    /// </summary>
    public enum Outcome { Search, NoTrophies, Offer, NoCoins }

    // Trophies, coins, matches played (the store opens after 4), a video ready, the league chosen.
    [Theory]
    [InlineData(0, 500, 0, false, 1, Outcome.Search)]
    [InlineData(60, 100, 0, false, 2, Outcome.Search)]
    [InlineData(59, 500, 0, true, 2, Outcome.NoTrophies)]
    [InlineData(0, 49, 0, false, 1, Outcome.NoCoins)]
    [InlineData(0, 49, 0, true, 1, Outcome.Offer)]
    [InlineData(60, 99, 5, false, 2, Outcome.Offer)]
    [InlineData(60, 99, 5, true, 2, Outcome.Offer)]
    public void Choosing_a_league_searches_or_says_what_is_missing_and_offers_a_way_on(int trophies, long coins, int games, bool video,
        int league, Outcome expected)
    {
        // The rows sit on the limits. League 1 costs 50 coins, so 49 fall short; league 2 needs 60
        // trophies and 100 coins, so 60 and 100 pass while 59 or 99 do not. Too few trophies bring
        // no offer even with a video ready, since coins would not help.
        var ads = new ScriptedVideoAds { Ready = video };
        using var rig = OpenLeagues(r =>
        {
            r.trophies![0] = trophies;
            r.softCurrency = coins;
            r.games = games;
        }, ads);
        var canvas = rig.Canvas;
        // The carousel is brought to the league first and given time to arrive, as a player would
        // have it centred before choosing.
        canvas.Leagues!.ShowLeague(league);
        rig.Host.RunFor(1.5f);

        canvas.SelectLeague(league);
        rig.Host.RunFor(0.5f);
        var top = canvas.Popups!.Top;
        Assert.Equal(expected == Outcome.Search, canvas.Matchmaking!.IsShown);
        Assert.Equal(expected == Outcome.Search, !canvas.Leagues.IsActiveAndEnabled);
        Assert.Equal(expected == Outcome.NoTrophies, top is NoTrophiesPopup);
        Assert.Equal(expected == Outcome.Offer, top is LeaguePopup);
        // These type checks must exclude one another, so LeaguePopup and NoTrophiesPopup may not
        // derive from BasicPopup.
        Assert.Equal(expected == Outcome.NoCoins, top is BasicPopup);
        // Holds for a started search too: choosing a league does not yet take the entry fee.
        Assert.Equal(coins, rig.Manager.Economy.SoftCurrency);

        // The type was settled by the checks above. When a search started, no popup is on top and
        // no case applies.
        switch (top)
        {
            case NoTrophiesPopup lack:
                Assert.Equal($"You need {60 - trophies} more trophies to play in this league.", lack.LackTrophies!.Text);
                lack.Accept();
                break;
            case BasicPopup notice:
                // No store and no video: the notice says when free coins come back.
                Assert.StartsWith("You don't have enough coins.\n", notice.ContentLabel!.Text, StringComparison.Ordinal);
                Assert.Contains("free chest", notice.ContentLabel.Text, StringComparison.Ordinal);
                Assert.Equal(BasicPopupType.Accept, notice.Type);
                notice.Accept();
                break;
            case LeaguePopup offer:
                // Five matches open the store and four would not. The video offer depends on the
                // service alone, so both can appear together.
                Assert.Equal(games > 4, offer.StoreOffer!.ActiveSelf);
                Assert.Equal(video, offer.RewardOffer!.ActiveSelf);
                Assert.True(offer.CloseOnOptions);
                var events = rig.Count(AnalyticsEvents.FreeCoinsLeagues);
                // Option 1 leads to the store and option 2 to the video; when both are offered,
                // the video is taken.
                offer.Option(video ? 2 : 1);
                rig.Host.RunFor(0.5f);
                Assert.Null(canvas.Popups.Top);
                if (video)
                {
                    Assert.Equal(1, ads.Shown);
                    Assert.Equal(events + 1, rig.Count(AnalyticsEvents.FreeCoinsLeagues));
                }
                else
                {
                    Assert.Equal(MenuScreen.Store, canvas.Screens!.Current);
                }
                // An accepted offer leaves for the video or the store, so the scroll that follows
                // a closed notice is not expected here.
                return;
        }
        if (expected == Outcome.Search)
        {
            return;
        }

        // Closing the notice scrolls to the best league the player can enter.
        rig.Host.RunFor(2f);
        Assert.Null(canvas.Popups.Top);
        var best = rig.Manager.Leagues.MaxEntryLeague;
        // League numbers start at 1 and carousel items at 0, hence the minus one. A scale close to
        // 1 marks the centred card.
        Assert.InRange(canvas.Leagues.ScrollViewSnap!.CalculateScale(best - 1), 0.98f, 1f);
    }

    // A league whose minimum equals the player's trophies is open; one trophy fewer locks it.
    [Theory]
    [InlineData(60, false)]
    [InlineData(59, true)]
    public void A_league_is_locked_below_its_minimum_trophies_and_open_at_it(int trophies, bool locked)
    {
        using var rig = OpenLeagues(r => r.trophies![0] = trophies);
        var card = Card(2);
        Assert.Equal(locked, card.IsLocked);
        Assert.Equal(locked, card.Locked!.ActiveSelf);
        Assert.Equal(!locked, card.Play!.ActiveSelf);
        // The text is filled in on an open card as well: with exactly 60 trophies it reads "NEED 0
        // MORE".
        Assert.Equal($"NEED {60 - trophies} MORE", card.LackTrophies!.Text);

        // Trophies earned while the screen is up open the league and rewrite its texts.
        rig.Manager.Leagues.EarnTrophyPrize(1, 1);
        // One trophy lifts 59 to 60 and opens league 2, and the first card then reads "60/100".
        // The player with 60 goes to 61 and must stay unlocked.
        rig.Host.RunFrames(2);
        Assert.False(card.IsLocked);
        Assert.Equal($"{trophies + 1}/100", Card(1).Trophies!.Text);
    }

    [Fact]
    public void Cards_out_of_sight_switch_their_widgets_off_and_back_on()
    {
        using var rig = OpenLeagues();
        var (first, last) = (Card(1), Card(10));
        Assert.True(first.IsVisible);
        Assert.False(last.IsVisible);
        Assert.All(last.FadingWidgets, w => Assert.False(w.Enabled));
        // Assert.All passes on an empty list, so this makes sure that the list holds at least the
        // title.
        Assert.Contains(last.FadingWidgets, w => w == last.Title);

        rig.Canvas.Leagues!.ShowLeague(10);
        rig.Host.RunFor(3f);
        Assert.True(last.IsVisible);
        Assert.All(last.FadingWidgets, w => Assert.True(w.Enabled));
        Assert.False(first.IsVisible);
        Assert.All(first.FadingWidgets, w => Assert.False(w.Enabled));
        // The neighbour of the centred card peeks in and stays drawn.
        Assert.True(Card(9).IsVisible);

        rig.Canvas.Leagues.ShowLeague(1);
        rig.Host.RunFor(3f);
        Assert.True(first.IsVisible);
        Assert.All(first.FadingWidgets, w => Assert.True(w.Enabled));
    }

    [Fact]
    public void The_first_visit_after_a_match_snaps_to_its_league_and_later_visits_stay_where_the_player_left()
    {
        using var rig = OpenLeagues(r =>
        {
            // The carousel must open on league 3, which is item 2, although the player has other
            // leagues to enter.
            r.lastPlayedLeague = 3;
            r.trophies![0] = 200;
        });
        var canvas = rig.Canvas;
        var snap = canvas.Leagues!.ScrollViewSnap!;
        Assert.True(canvas.Leagues.ShowBetterLeague);
        Assert.InRange(snap.CalculateScale(2), 0.98f, 1f);

        canvas.Leagues.ShowLeague(1);
        rig.Host.RunFor(2f);
        canvas.Leagues.Cancel();
        rig.Host.RunFrames(2);
        Assert.Equal(MenuScreen.Home, canvas.Screens!.Current);
        // A second visit in the same session. Snapping to the last played league again would bring
        // back item 2 instead of item 0, where the player left.
        canvas.PlayButton();
        rig.Host.RunFor(2f);
        Assert.InRange(snap.CalculateScale(0), 0.98f, 1f);
    }

    private static LeagueUI Card(int league) => GameObject.Find("League" + league)!.GetComponent<LeagueUI>()!;

    /// <summary>The menus of a player past the tutorials, on the league screen, with adverts as given (none by default).</summary>
    private static MenusRig OpenLeagues(Action<PlayerData>? edit = null, IVideoAdService? ads = null)
    {
        // Configure decides the second service itself, so the scripted one has to be assigned
        // after it, and both before the menus open.
        AdServices.Configure(new MenusSettings { AdService = MenusSettings.NoService });
        AdServices.Second = ads;
        try
        {
            var rig = MenusRig.Open(r =>
            {
                // No rating request in the way of the league screen.
                r.gameWasRated = true;
                // Runs after the default above, so a test can still override it.
                edit?.Invoke(r);
            });
            rig.Host.RunFor(0.5f);
            rig.Canvas.PlayButton();
            rig.Host.RunFor(2f);
            return rig;
        }
        finally
        {
            // Puts the static services back once the screen is open, or when opening throws, so
            // later tests do not inherit these. The menus therefore have to pick up their service
            // while they open.
            AdServices.Configure(MenusSettings.Load(Path.Combine(GameDataPaths.Root, MenusSettings.FileName)));
        }
    }
}
