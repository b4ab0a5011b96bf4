/*
 * Tests what the menus do on their own when they open: data notice, rating request, interstitial
 * or tutorial check, and the case where a waiting online match replaces them all. Most tests save
 * a record with chosen values, open the game on it, and reload the menus with scripted random
 * numbers so that the choice is fixed. Results are read from the popup on top, the count of
 * tutorial checks and the events in the analytics file. Opening the rig already runs one visit, so
 * event counts are compared with the number before the reload.
 */
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Menus;
using PinDuel.Menus.Popups;
using PinDuel.Profile;
using PinDuel.Tests.Profile;

namespace PinDuel.Tests.Menus;

public sealed class MenusStartUpTests
{
    /// <summary>
    /// The four ways a visit can end, in the order in which they are tried.
    /// </summary>
    public enum Outcome { Privacy, Rating, Interstitial, Tutorial }

    // Each visit ends in exactly one of four ways, tested in order; the random numbers are drawn only when asked for.
    [Theory]
    [InlineData(false, false, 9, new[] { 0.99f, 0.99f }, Outcome.Privacy, 2)]
    [InlineData(true, false, 4, new[] { 0.76f }, Outcome.Rating, 0)]
    [InlineData(true, false, 4, new[] { 0.75f, 0.99f }, Outcome.Tutorial, 0)] // rating missed; 4 games are too few for an interstitial
    [InlineData(true, false, 3, new[] { 0.99f, 0.99f }, Outcome.Tutorial, 1)] // 3 games: no rating request at all
    [InlineData(true, false, 5, new[] { 0.5f, 0.61f }, Outcome.Interstitial, 0)]
    [InlineData(true, true, 5, new[] { 0.61f }, Outcome.Interstitial, 0)] // rated: the first number is the interstitial's
    [InlineData(true, true, 5, new[] { 0.6f }, Outcome.Tutorial, 0)]
    public void A_visit_shows_exactly_one_of_notice_rating_interstitial_or_tutorial_check(bool gdpr, bool rated, int games, float[] randoms, Outcome expected, int undrawn)
    {
        using var rig = MenusRig.Open(r =>
        {
            r.GDPRWasAccepted = gdpr;
            r.gameWasRated = rated;
            r.games = games;
            r.wins = games / 2;
        });
        // The visit made by Open used unscripted random numbers and may have logged either event,
        // so only the increase after the reload counts.
        var shownRatings = rig.Count(AnalyticsEvents.ShowRating);
        var shownInterstitials = rig.Count(AnalyticsEvents.ShowInterstitial);
        // A rating needs more than 0.75 and an interstitial more than 0.6, as the rows on each
        // side of the limits show. With 5 games, unrated, 0.5 misses the rating and 0.61 then
        // brings the interstitial. Numbers left over prove that a step was skipped without
        // drawing.
        var random = new ScriptedRandomSource(randoms);
        var canvas = rig.Reload(random);
        rig.Host.RunFor(0.5f);

        Assert.True(canvas.StartUpDone);
        var top = canvas.Popups!.Top;
        Assert.Equal(expected == Outcome.Privacy, top is BasicPopup);
        Assert.Equal(expected == Outcome.Rating, top is RatingPopup);
        Assert.Equal(expected == Outcome.Rating ? 1 : 0, rig.Count(AnalyticsEvents.ShowRating) - shownRatings);
        // No interstitial is ready without an advert service, and the event is logged all the same.
        Assert.Equal(expected == Outcome.Interstitial ? 1 : 0, rig.Count(AnalyticsEvents.ShowInterstitial) - shownInterstitials);
        // A popup holds back the tutorial check until it closes, and an interstitial visit makes
        // none.
        Assert.Equal(expected == Outcome.Tutorial ? 1 : 0, canvas.TutorialChecks);
        Assert.Equal(undrawn, random.Remaining);
        if (top is null)
        {
            return;
        }

        // Tapping beside a notice accepts it; declining the rating request rates nothing. Both go on to the tutorial check.
        Assert.True(rig.Host.RunUntil(() => top.Enabled, 1f));
        // Popups ignore input until enabled, hence the wait before this click. Both rows that get
        // here start unrated, so GameWasRated must still be false at the end.
        canvas.Popups.BackgroundClick();
        Assert.True(rig.Host.RunUntil(() => canvas.TutorialChecks == 1, 1f), "closing the popup did not go on");
        Assert.True(rig.Manager.GDPRWasAccepted);
        Assert.False(rig.Manager.GameWasRated);
    }

    [Fact]
    public void The_notice_text_follows_the_players_message_type_and_rating_records_the_rating()
    {
        using var rig = MenusRig.Open(r =>
        {
            r.GDPRWasAccepted = false;
            r.gdprMessageType = 1;
            r.games = 4;
        });
        var canvas = rig.Canvas;
        var notice = Assert.IsType<BasicPopup>(canvas.Popups!.Top);
        // The record's gdprMessageType of 1 selects the text key ending in 1.
        Assert.Equal(rig.Manager.Text("gdpr_message_1"), notice.ContentLabel!.Text);
        Assert.Equal(rig.Manager.Text("info").ToUpperInvariant(), notice.TitleLabel!.Text);
        Assert.Equal(BasicPopupType.Accept, notice.Type);

        // Accepting through the manager lets the next visit pass the notice. With 4 games and a
        // draw of 0.9, above 0.75, that visit asks for a rating.
        rig.Manager.AcceptGDPR();
        canvas = rig.Reload(new ScriptedRandomSource([0.9f]));
        var rating = Assert.IsType<RatingPopup>(canvas.Popups!.Top);
        Assert.True(rig.Host.RunUntil(() => rating.Enabled, 1f));
        var opened = new List<string>();
        // The headless game logs the address it would open, so the log line is the evidence that
        // the store page was requested.
        void Note(LogLevel level, string line)
        {
            if (line.StartsWith("Would open ", StringComparison.Ordinal))
                opened.Add(line["Would open ".Length..]);
        }
        Log.OnLine += Note;
        try
        {
            rig.Mouse.Click(rating.GameObject.GetComponentsInChildren<Engine.UI.Button>().First(b => b.GameObject.Name == "Rate"));
            Assert.True(rig.Host.RunUntil(() => rig.Manager.GameWasRated, 1f), "rating was not recorded");
        }
        finally
        {
            // Log.OnLine is static, so a handler left behind would outlive this test and keep
            // receiving lines from others.
            Log.OnLine -= Note;
        }
        // Passing the constant through Uri gives it the same normal form as the logged address.
        Assert.Equal([new Uri(RatePrompt.StorePageUrl).AbsoluteUri], opened);
        Assert.Equal(1, rig.Count(AnalyticsEvents.RateClick));
        Assert.Equal(1, canvas.TutorialChecks);
    }

    [Fact]
    public void Nothing_runs_before_the_manager_is_ready_and_then_the_sequence_runs_once()
    {
        using var rig = MenusRig.Open(r => r.GDPRWasAccepted = false, start: false);
        // The menus opened directly: the canvas makes the manager, which is still loading.
        rig.Host.LoadScene(SceneNames.Menus);
        var canvas = rig.Canvas;
        var frames = 0;
        // The pattern covers both a manager that doesn't exist yet and one still loading. Up to
        // that point the canvas must show no popup, and 600 frames is the limit for waiting.
        while (GameManager.Instance is not { Ready: true })
        {
            Assert.False(canvas.StartUpDone);
            Assert.Equal(0, canvas.Popups!.Count);
            rig.Host.RunFrame();
            Assert.True(++frames < 600, "the manager never became ready");
        }
        rig.Host.RunFor(1f);
        Assert.True(canvas.StartUpDone);
        // After one more second there is still a single popup, so the sequence hasn't run twice.
        // The currency label must also have been filled in, although the canvas existed before the
        // profile was loaded.
        Assert.Equal(1, canvas.Popups!.Count);
        Assert.Equal(Utils.FormatCurrency(rig.Manager.Economy.SoftCurrency), canvas.TopBar!.SoftCurrencyLabel!.Text);
    }

    [Fact]
    public void A_pending_online_match_skips_prizes_popups_adverts_and_the_tutorial()
    {
        using var rig = MenusRig.Open(r => r.GDPRWasAccepted = false);
        var manager = rig.Manager;
        // A guest joined while this player was on a bot match that has just been won.
        var ball = manager.Catalog.Balls[0];
        manager.SetLevelData(new LevelData(1, true, new UserLevelData("me", "Me", ball), new UserLevelData("bot", "Bot", ball), false));
        // Winning the bot match would normally lead to a prize in the menus, which makes the zero
        // prize count below meaningful.
        manager.EndLevel(true, manager.LevelData);
        var prizes = 0;
        // Named local functions are used so that the same handlers can be removed again in the
        // finally block.
        void Prize(long soft, int trophies, int league, int slot, Action onSlot) => prizes++;
        manager.OnPrizeEarned += Prize;
        var matches = 0;
        void Match() => matches++;
        manager.OnMatchmakingSuccess += Match;
        try
        {
            manager.UseSession(new JoinedSession());
            manager.StartMatchmaking(1);
            // JoinedSession answers inside the StartMatchmaking call, so the flag is already set
            // before any frame runs.
            Assert.True(manager.MustLoadMultiplayer);
            rig.Host.RunFrame();
            var canvas = rig.Canvas;
            Assert.True(rig.Host.RunUntil(() => canvas.StartUpDone, 1f));
            // The start-up takes the flag back as it hands over to the match, so a later visit
            // wouldn't join again.
            Assert.False(manager.MustLoadMultiplayer);
            Assert.True(rig.Host.RunUntil(() => matches == 1, 1f), "the online match was not taken up");
            // The data notice hasn't been accepted in this record, so without the pending match a
            // popup would be expected here.
            Assert.Equal(0, canvas.Popups!.Count);
            Assert.Equal(0, canvas.TutorialChecks);
            Assert.Equal(0, prizes);
        }
        finally
        {
            manager.OnPrizeEarned -= Prize;
            manager.OnMatchmakingSuccess -= Match;
        }
    }

    /// <summary>A search answered by a guest joining the match this player hosts while on a bot match.</summary>
    private sealed class JoinedSession : IMatchSession
    {
        public float Tick => 0.5f;

        /// <summary>
        /// Calls only onCheckSuccess, at once and on the caller's stack. The match keeps the league
        /// asked for, and the guest gets the player's own ball, so no catalog is needed.
        /// </summary>
        public void StartMatchmaking(int league, UserLevelData player, Action<LevelData> onSuccess, Action<LevelData, float> onFail,
            Action<LevelData, bool> onCheckSuccess) =>
            onCheckSuccess(new LevelData(league, true, player, new UserLevelData("guest", "Guest", player.Ball), true), true);

        public void PlayOffline() { }

        public void CancelMatchmaking() { }

        public void GoInGame() { }

        public void StartPlayerTurn() { }

        public void StartOpponentTurn() { }

        public void FinishBall() { }

        public void AddInGameEvent(PinDuel.Online.InGameEvent inGameEvent) { }

        /// <summary>
        /// Null means that no event is waiting, so the guest never acts.
        /// </summary>
        public PinDuel.Online.InGameEvent? ConsumeInGameEvent(int shotIndex, int currentTick) => null;

        public void QuitLevel() { }

        public void EndLevel() { }

        public void UpdateUserTrophies(string playerName, int trophies) { }

        public void LoadRanking(Action<System.Text.Json.Nodes.JsonNode?> onComplete) { }

        public void Update() { }

        public void Dispose() { }
    }
}
