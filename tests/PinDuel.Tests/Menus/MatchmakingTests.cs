/*
 * Follows a search from the chosen league to a bot or online match, and checks what a cancel
 * leaves behind. Two clocks are involved: the host advances game time frame by frame, while a
 * BackendProcess answers in real time. Tests without a back end can simply run the host; those
 * with one go through RunUntil and RunFor, which hold game time back while a request is under way.
 * OpenLeagues brings the menus to the league screen and sets the online endpoints before a search
 * can start.
 */
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Match;
using PinDuel.Menus;
using PinDuel.Online;
using PinDuel.Tests.Online;

namespace PinDuel.Tests.Menus;

/// <summary>The matchmaking screen of the real menus scene, with online play off or against a real back end on 127.0.0.1.</summary>
public sealed class MatchmakingTests
{
    [Fact]
    public void With_online_play_off_a_failed_search_takes_the_bot_at_once_and_the_match_starts_with_the_entry_paid()
    {
        using var rig = OpenLeagues();
        var (canvas, mm) = (rig.Canvas, rig.Canvas.Matchmaking!);
        var coins = rig.Manager.Economy.SoftCurrency;
        // Taken in game time before the league is chosen, so both ranges below count from the
        // start of the search.
        var start = GameTime.Time;
        canvas.SelectLeague(1);
        Assert.True(mm.IsShown);
        var offered = false;
        Assert.True(rig.Host.RunUntil(() =>
        {
            // The condition is polled as frames run and remembers an offer seen at any poll;
            // looking once at the end would miss a button that came and went.
            offered |= mm.PlayOffOffered;
            return mm.Loaded!.ActiveSelf;
        }, 3f), "the players were never presented");
        // The players are presented about 1.5 seconds after the choice, with a little room for
        // whole frames.
        Assert.InRange(GameTime.Time - start, 1.45f, 1.7f);
        Assert.False(offered);

        var setup = rig.Manager.LevelData!;
        Assert.False(setup.IsOnline);
        Assert.True(mm.BotMark!.ActiveSelf);
        Assert.Equal((setup.Player.Name, setup.Opponent.Name), (mm.PlayerLabel!.Text, mm.OpponentLabel!.Text));
        Assert.Equal(("-50", "-50"), (mm.PlayerCost!.Text, mm.OpponentCost!.Text));
        Assert.Equal("League 1", mm.LoadedTitle!.Text);
        Assert.Equal("Level 1", mm.PlayerLevel!.Text);
        // Three more seconds bring the clock to about 4.5, still short of the match start near 5,
        // so the entry must be unpaid here although the screen already shows "-50".
        rig.Host.RunFor(3f);
        Assert.Equal(0f, mm.MultiplayerGroup!.Alpha);
        Assert.Equal(coins, rig.Manager.Economy.SoftCurrency);

        Assert.True(rig.Host.RunUntil(() => SceneManager.ActiveScene == SceneNames.InGame, 2f), "the match never started");
        Assert.InRange(GameTime.Time - start, 4.95f, 5.2f);
        // The fee of 50 is taken once the match scene is active, not when the league is chosen or
        // the players are presented.
        Assert.Equal(coins - 50, rig.Manager.Economy.SoftCurrency);
        Assert.False(Assert.IsType<LevelController>(rig.Manager.LevelController).LevelData!.IsOnline);
    }

    /// <summary>
    /// The first moment is reached without a back end, half a second into a wait of about 1.5; the
    /// second directly after the choice, before another frame runs; the third once the bot's button
    /// appears.
    /// </summary>
    public enum CancelAt { BeforeTheBotIsAnnounced, WhileTheSearchIsPending, WhileTheBotIsOnOffer }

    [Theory]
    [InlineData(CancelAt.BeforeTheBotIsAnnounced)]
    [InlineData(CancelAt.WhileTheSearchIsPending)]
    [InlineData(CancelAt.WhileTheBotIsOnOffer)]
    public void A_cancelled_search_never_starts_a_match(CancelAt at)
    {
        // The variable may be null: a using declaration skips disposal then, and OpenLeagues takes
        // null to mean online play off.
        using var backend = at == CancelAt.BeforeTheBotIsAnnounced ? null : new BackendProcess();
        using var rig = OpenLeagues(backend);
        var (canvas, mm) = (rig.Canvas, rig.Canvas.Matchmaking!);
        var coins = rig.Manager.Economy.SoftCurrency;
        canvas.SelectLeague(1);
        switch (at)
        {
            case CancelAt.BeforeTheBotIsAnnounced:
                rig.Host.RunFor(0.5f);
                break;
            case CancelAt.WhileTheSearchIsPending:
                // No frame is run in between, so the search must enter this state within the call
                // that chose the league.
                Assert.Equal(Server.State.WaitingMatchToPlay, Session(rig).CurrentState);
                break;
            case CancelAt.WhileTheBotIsOnOffer:
                RunUntil(rig, () => mm.PlayOffOffered);
                Assert.Equal(Server.State.WaitingCheckToPlay, Session(rig).CurrentState);
                break;
        }
        Click(mm.Loading!.Transform.Find("Cancel")!);
        Assert.Equal(MenuScreen.Home, canvas.Screens!.Current);

        // Long enough for the announcement, the answers and several checks for a guest.
        RunFor(rig, backend is null ? 10f : 4f);
        Assert.Equal(SceneNames.Menus, SceneManager.ActiveScene);
        Assert.Equal(MenuScreen.Home, canvas.Screens.Current);
        Assert.False(mm.IsShown);
        Assert.Null(rig.Manager.LevelController);
        Assert.Equal(coins, rig.Manager.Economy.SoftCurrency);
        // An idle session shows that the cancel ended the search itself and did not just hide its
        // screen.
        Assert.Equal(Server.State.Idle, Session(rig).CurrentState);
        if (backend is null)
        {
            return;
        }

        // The back end no longer holds the match: the next player to search finds nobody waiting.
        var world = new OnlineWorld(backend);
        using var next = world.Client("Next");
        next.Search();
        world.Settle();
        Assert.Empty(next.Success);
        // Had the cancelled match stayed open on the back end, this client would have joined it
        // and reported a success. One failure means it found nobody.
        Assert.Single(next.Fail);
        // The failed search may itself leave a match waiting for a guest, so it is withdrawn
        // before the end.
        next.Server.CancelMatchmaking();
        world.Settle();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_nobody_waiting_the_bot_is_offered_and_taken_by_its_button_or_after_the_search_time(bool click)
    {
        using var backend = new BackendProcess();
        using var rig = OpenLeagues(backend);
        var (canvas, mm) = (rig.Canvas, rig.Canvas.Matchmaking!);
        // Shortens the wait for a player, so the countdown starts at 3 and the case without a
        // click ends soon. It has to be set before the search begins.
        mm.SearchSeconds = 3f;
        canvas.SelectLeague(1);
        RunUntil(rig, () => mm.PlayOffOffered);
        // Lets the countdown label be written; it still reads 3 because two frames are far less
        // than a second.
        rig.Host.RunFrames(2);
        Assert.False(mm.Loaded!.ActiveSelf);
        Assert.Equal("Playing the bot in 3 s unless a player joins", mm.CountdownLabel!.Text);
        var offeredAt = GameTime.Time;
        if (click)
        {
            Click(mm.PlayOffButton!.Transform);
        }

        RunUntil(rig, () => mm.Loaded.ActiveSelf);
        // A click takes the bot almost at once, within 0.1 seconds. Without one the countdown has
        // to run out, so up to 3.2 seconds are allowed for its 3.
        Assert.InRange(GameTime.Time - offeredAt, 0f, click ? 0.1f : 3.2f);
        Assert.True(mm.BotMark!.ActiveSelf);
        Assert.Equal(Server.State.LoadingOfflineLevel, Session(rig).CurrentState);
        // The pattern is false while there is no controller yet, so the wait covers both its
        // creation and its loading.
        RunUntil(rig, () => rig.Manager.LevelController is { IsReady: true });
        Assert.False(rig.Manager.LevelData!.IsOnline);
        // The host keeps looking for a guest during the bot match.
        Assert.Equal(Server.State.PlayingOffline, Session(rig).CurrentState);
        rig.Manager.QuitLevel();
        RunFor(rig, 1f);
    }

    [Fact]
    public void With_no_server_answering_the_bot_on_offer_is_not_promised_a_player_who_might_join()
    {
        using var rig = MenusRig.Open(r => r.gameWasRated = true);
        // A port just found free, so nothing is expected to listen there and the requests get no
        // answer. OpenLeagues is not used because it takes a running back end.
        var nobody = new Uri($"http://127.0.0.1:{FreePort.Next()}/").ToString();
        rig.Manager.OnlineSettings = new OnlineSettings { LambdaEndpoint = nobody, IdentityEndpoint = nobody };
        rig.Host.RunFor(0.5f);
        rig.Canvas.PlayButton();
        rig.Host.RunFor(1f);
        var mm = rig.Canvas.Matchmaking!;
        rig.Canvas.SelectLeague(1);
        RunUntil(rig, () => mm.PlayOffOffered);
        rig.Host.RunFor(0.5f);

        Assert.True(rig.Manager.OnlineUnavailable);
        // Only the beginning is compared, as the remaining seconds depend on how long the failed
        // requests took.
        Assert.StartsWith("No game server answered: playing the bot in ", mm.CountdownLabel!.Text, StringComparison.Ordinal);
        Click(mm.PlayOffButton!.Transform);
        Assert.True(rig.Host.RunUntil(() => SceneManager.ActiveScene == SceneNames.InGame, 5f), "the bot match never started");
        rig.Manager.QuitLevel();
        rig.Host.RunFor(1f);
    }

    [Fact]
    public void After_a_cancelled_search_the_next_search_shows_its_screen_and_still_offers_the_bot()
    {
        using var rig = OpenLeagues();
        var (canvas, mm) = (rig.Canvas, rig.Canvas.Matchmaking!);
        canvas.SelectLeague(1);
        rig.Host.RunFor(0.5f);
        Click(mm.Loading!.Transform.Find("Cancel")!);
        Assert.Equal(MenuScreen.Home, canvas.Screens!.Current);
        rig.Host.RunFor(1f);

        // The cancel led to the home screen, so the league screen must be entered again before
        // choosing.
        canvas.PlayButton();
        rig.Host.RunFor(0.5f);
        canvas.SelectLeague(1);
        Assert.Equal(MenuScreen.Matchmaking, canvas.Screens.Current);
        Assert.True(mm.IsShown, "the matchmaking screen is empty: its view stayed hidden after the cancel");
        Assert.True(mm.Loading.ActiveInHierarchy);
        // Eight seconds leave room for the usual way to a match, about five seconds from the
        // choice.
        Assert.True(rig.Host.RunUntil(() => SceneManager.ActiveScene == SceneNames.InGame, 8f), "the second search never led to a match");
        rig.Manager.QuitLevel();
        rig.Host.RunFor(1f);
    }

    [Fact]
    public void A_player_who_joins_while_the_bot_is_on_offer_is_presented_with_the_online_badge_and_played()
    {
        using var backend = new BackendProcess();
        using var rig = OpenLeagues(backend);
        var (canvas, mm) = (rig.Canvas, rig.Canvas.Matchmaking!);
        canvas.SelectLeague(1);
        RunUntil(rig, () => mm.PlayOffOffered);

        var world = new OnlineWorld(backend);
        // A second player on the same back end, with its own client. It searches while the host's
        // match is open and so joins it.
        using var guest = world.Client("Visitor", ballId: 3);
        guest.Search();
        world.Settle();
        Assert.Single(guest.Success);

        // The host learns of the guest from a later answer of the back end, so it takes further
        // frames until the players are presented.
        RunUntil(rig, () => mm.Loaded!.ActiveSelf);
        Assert.True(rig.Manager.LevelData!.IsOnline);
        Assert.Equal("Visitor", mm.OpponentLabel!.Text);
        Assert.False(mm.BotMark!.ActiveSelf);
        // The badge blinks five times and stays.
        RunFor(rig, 3f);
        Assert.Equal(1f, mm.MultiplayerGroup!.Alpha);
        RunUntil(rig, () => rig.Manager.LevelController is { IsReady: true });
        Assert.True(rig.Manager.LevelData!.IsOnline);
        Assert.False(Session(rig).IsGuest);
        // How far the session has got depends on the timing of the real back end, so any of the
        // three states of a running host is accepted.
        Assert.Contains(Session(rig).CurrentState, new[] { Server.State.ReadyAsHost, Server.State.WaitingOpponent, Server.State.ReceivingEvents });
        // Both sides leave, and the guest's last requests are settled before the client and the
        // back end are disposed.
        rig.Manager.QuitLevel();
        guest.Server.QuitLevel();
        world.Settle();
    }

    private static Server Session(MenusRig rig) => Assert.IsType<Server>(rig.Manager.Session);

    private static void Click(Transform button) => button.GameObject.GetComponent<Button>()!.Click();

    /// <summary>Frames paced so the back end's answers, which come in real time, arrive between them.</summary>
    private static void RunUntil(MenusRig rig, Func<bool> done, float wallSeconds = 20f)
    {
        // The limit is in real time, because game time stands still while an answer is awaited and
        // could not end the loop. The condition is tested before the first frame, so one that
        // already holds runs none.
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "not reached in time");
            rig.Host.RunFrame();
            // In step with the back end: game time waits for an answer in flight to reach the main thread.
            if (rig.Manager.RequestsInFlight > 0)
            {
                // Waits for an answer to be queued for the main thread; the next frame can then
                // handle it. After five seconds the loop goes on regardless, and the deadline
                // above decides.
                SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(5));
            }
        }
    }

    private static void RunFor(MenusRig rig, float gameSeconds)
    {
        // Counted in game seconds but still bound by RunUntil's 20 real seconds, so slow answers
        // can use up that limit first.
        var until = GameTime.Time + gameSeconds;
        RunUntil(rig, () => GameTime.Time >= until);
    }

    /// <summary>The menus on the league screen, online play off or pointed at <paramref name="backend"/>.</summary>
    private static MenusRig OpenLeagues(BackendProcess? backend = null)
    {
        var rig = MenusRig.Open(r => r.gameWasRated = true);
        if (backend is not null)
        {
            // One back end process serves both endpoints. They are set after the menus open but
            // before the league screen is entered.
            rig.Manager.OnlineSettings = new OnlineSettings { LambdaEndpoint = backend.Address.ToString(), IdentityEndpoint = backend.Address.ToString() };
        }
        rig.Host.RunFor(0.5f);
        rig.Canvas.PlayButton();
        rig.Host.RunFor(1f);
        return rig;
    }
}
