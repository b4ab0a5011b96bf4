using System.Globalization;
using System.Text.Json.Nodes;
using PinDuel.App;
using PinDuel.Device;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Match;
using PinDuel.Lane;
using PinDuel.Menus;
using PinDuel.Online;
using PinDuel.Profile;
using PinDuel.Scenes;
using PinDuel.Tests.App;

namespace PinDuel.Tests.Match;

public class LevelControllerTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWholeMatchOnThePhysicsLaneAlternatesFramesAndIsReportedOnce(bool localIsFirst)
    {
        using var rig = MatchRig.Open(localIsFirst, physics: true);
        var c = rig.Controller;
        // The notice was passed before the level began, and passing it counts as accepting it.
        Assert.True(rig.Manager.GDPRWasAccepted);
        Assert.Equal(["CheckGDPR", "RegisterScoresheet", "InitUI"], rig.Screen.Names.Take(3));
        var sides = new List<bool>();
        void Side(bool player)
        {
            if (sides.Count == 0 || sides[^1] != player)
            {
                sides.Add(player);
            }
        }
        c.PlayerScoresheet.OnShotRegister += () => Side(true);
        c.OpponentScoresheet.OnShotRegister += () => Side(false);
        var ends = new List<bool>();
        c.OnMatchEnd += (_, _, won) => ends.Add(won);
        var games = rig.Manager.Games;
        var wins = rig.Manager.Wins;

        rig.PlayToEnd();

        var expected = Enumerable.Range(0, 10).Select(i => (i % 2 == 0) == localIsFirst).ToList();
        Assert.Equal(expected, sides);
        Assert.True(c.PlayerScoresheet.HasFinished && c.OpponentScoresheet.HasFinished);
        var playerTotal = c.PlayerScoresheet.TotalResult();
        var opponentTotal = c.OpponentScoresheet.TotalResult();
        var won = playerTotal >= opponentTotal;
        Assert.Equal([won], ends);
        Assert.Equal($"ShowResult {won} False False", rig.Screen.Names.Last(n => n.StartsWith("ShowResult", StringComparison.Ordinal)));
        Assert.Equal(games + 1, rig.Manager.Games);
        Assert.Equal(wins + (won ? 1 : 0), rig.Manager.Wins);
        Assert.Null(rig.Manager.LevelData);
        Assert.Equal(ShootingController.ShootingState.Disabled, c.ShootingController!.CurrentState);

        rig.Host.RunFor(1f);
        var ended = rig.Analytics.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!)
            .Single(e => (string?)e["name"] == "GameEnded");
        Assert.Equal(playerTotal.ToString(CultureInfo.InvariantCulture), (string?)ended["parameters"]!["PlayerScore"]);
        Assert.Equal(opponentTotal.ToString(CultureInfo.InvariantCulture), (string?)ended["parameters"]!["OpponentScore"]);
        Assert.Single(rig.Screen.Names, n => n.StartsWith("ShowResult", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, new[] { 10 }, "PlayStrike", 2.75f)]
    [InlineData(true, new[] { 7, 3 }, "PlaySpare", 2.75f)]
    [InlineData(true, new[] { 4, 3 }, null, 1.5f)]
    [InlineData(false, new[] { 10 }, null, 0f)]
    [InlineData(false, new[] { 2, 2 }, null, 0f)]
    public void AFrameEndsAfterItsBannerOnlyOnThePlayersTurn(bool localIsFirst, int[] knocks, string? banner, float delay)
    {
        using var rig = MatchRig.Open(localIsFirst);
        var lane = rig.Scripted!;
        foreach (var k in knocks)
        {
            lane.Knocks.Enqueue(k);
        }
        var c = rig.Controller;
        var sheet = localIsFirst ? c.PlayerScoresheet : c.OpponentScoresheet;
        float hitAt = float.NaN, countedAt = float.NaN;
        var standsAtThrow = new List<int>();
        lane.OnHit += () => hitAt = GameTime.TimeSinceSceneLoad;
        sheet.OnShotRegister += () => countedAt = GameTime.TimeSinceSceneLoad;

        for (var ball = 0; ball < knocks.Length; ball++)
        {
            if (localIsFirst)
            {
                Assert.True(rig.RunToPlayerThrow());
                standsAtThrow.Add(lane.Stands.Count);
                rig.PlayerThrow();
            }
            else
            {
                Assert.True(rig.Host.RunUntil(() => lane.Rolling, 30f), "the bot never threw");
                standsAtThrow.Add(lane.Stands.Count);
            }
            var counted = sheet.GetScore(0, ball);
            Assert.True(rig.Host.RunUntil(() => sheet.GetScore(0, ball) >= 0, 10f));
            Assert.InRange(countedAt - hitAt, 0.75f - Frame, 0.75f + Frame);
            Assert.Equal(-1, counted);
        }

        // A second ball throws at what the first left standing.
        Assert.Equal(knocks.Select((_, i) => 10 - knocks.Take(i).Sum()), standsAtThrow);
        Assert.True(rig.Host.RunUntil(() => c.PlayerTurn != localIsFirst, 10f));
        Assert.InRange(GameTime.TimeSinceSceneLoad - countedAt, delay - Frame, delay + 2 * Frame);
        Assert.Equal(banner is null ? 0 : 1, rig.Screen.Names.Count(n => n is "PlayStrike" or "PlaySpare"));
        if (banner is not null)
        {
            Assert.Contains(banner, rig.Screen.Names);
        }
        Assert.Equal(10, lane.Stands.Count);
        Assert.Equal(0, c.CurrentBall);
        var nextBanner = localIsFirst ? rig.Manager.Text("opponent_turn", "Rival") : rig.Manager.Text("your_turn");
        Assert.Equal($"FadeText {nextBanner.ToUpperInvariant()} 2 50", rig.Screen.Names.Last(n => n.StartsWith("FadeText", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARunOutTimerCountsNothingAndUsesUpTheBallButNotOnceTheBallIsRolling()
    {
        using var rig = MatchRig.Open(localIsFirst: true);
        var c = rig.Controller;
        var lane = rig.Scripted!;

        rig.Screen.TimeRunsOut();
        Assert.True(rig.Host.RunUntil(() => c.PlayerScoresheet.GetScore(0, 0) >= 0, 1f));
        Assert.Equal(0, c.PlayerScoresheet.GetScore(0, 0));
        Assert.True(c.PlayerTurn);
        Assert.Equal(1, c.CurrentBall);
        var (index, missed) = Assert.Single(rig.Events.Shots);
        Assert.Equal(0, index);
        Assert.True(missed.Missed);
        Assert.Equal(10, missed.StandsBefore.Count);

        rig.Screen.TimeRunsOut();
        // The frame is over but the turn passes only after the wait: a release in it is no third ball.
        rig.Host.RunFor(0.5f);
        Assert.True(c.PlayerTurn);
        lane.Knocks.Enqueue(4);
        rig.PlayerThrow();
        Assert.True(rig.Host.RunUntil(() => !c.PlayerTurn, 3f));
        Assert.Equal((0, 0, -1), (c.PlayerScoresheet.GetScore(0, 0), c.PlayerScoresheet.GetScore(0, 1), c.PlayerScoresheet.GetScore(0, 2)));
        Assert.Empty(lane.Throws);
        lane.Knocks.Clear();
        // No throw slid the super ball button out; the change of turn does.
        Assert.Equal("HideSuperBall", rig.Screen.Names.Last(n => n.Contains("SuperBall")));

        // Next turn: the timer ends after the release and changes nothing.
        lane.Knocks.Enqueue(0);
        lane.Knocks.Enqueue(3);
        Assert.True(rig.RunToPlayerThrow());
        lane.Knocks.Enqueue(5);
        rig.PlayerThrow();
        rig.Screen.TimeRunsOut();
        rig.Host.RunFor(3f);
        Assert.Equal(5, c.PlayerScoresheet.GetScore(1, 0));
        Assert.Equal(-1, c.PlayerScoresheet.GetScore(1, 1));
    }

    [Fact]
    public void ASuperBallIsTakenOncePerTurnOnlyWhenOwnedAndWhilePositioning()
    {
        using var rig = MatchRig.Open(localIsFirst: true, superBalls: 1);
        var c = rig.Controller;
        var ball = c.Ball!;
        var playerSize = c.LevelData!.Player.Ball.Size;
        Assert.Equal(playerSize / 2000f, ball.Radius, 5);

        rig.Screen.PressSuperBall();
        rig.Screen.PressSuperBall();
        Assert.Equal(0, rig.Manager.Economy.SuperBalls);
        Assert.Equal(["RegisterSuperBall 0"], rig.Events.Calls.Where(n => n.StartsWith("RegisterSuperBall", StringComparison.Ordinal)));
        Assert.Equal(playerSize * 1.5f / 2000f, ball.Radius, 5);
        Assert.Equal("HideSuperBall", rig.Screen.Names.Last(n => n.Contains("SuperBall")));

        // The super ball was for one turn: the opponent's ball comes back at its own size.
        rig.Scripted!.Knocks.Enqueue(10);
        rig.PlayerThrow();
        Assert.True(rig.Host.RunUntil(() => !c.PlayerTurn, 20f));
        Assert.Equal(c.LevelData.Opponent.Ball.Size / 2000f, ball.Radius, 5);
        Assert.False(c.SuperBallUsed);

        Assert.True(rig.RunToPlayerThrow());
        c.ShootingController!.CurrentState = ShootingController.ShootingState.Pulling;
        rig.Screen.PressSuperBall();
        Assert.DoesNotContain("ShowSuperBallPopup", rig.Screen.Names);
        c.ShootingController.CurrentState = ShootingController.ShootingState.Positioning;
        rig.Screen.PressSuperBall();
        Assert.Contains("ShowSuperBallPopup", rig.Screen.Names);
        Assert.False(c.SuperBallUsed);
        Assert.Equal(playerSize / 2000f, ball.Radius, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALostConnectionEndsTheMatchAtOnceAndOnlyOnce(bool opponentLost)
    {
        using var rig = MatchRig.Open(localIsFirst: true);
        var c = rig.Controller;
        while (c.PlayerScoresheet.CurrentFrame < 2)
        {
            Assert.True(rig.RunToPlayerThrow());
            rig.PlayerThrow();
            rig.Host.RunFrame();
        }
        var games = rig.Manager.Games;
        var wins = rig.Manager.Wins;

        if (opponentLost)
        {
            rig.Manager.OpponentConnectionLost();
        }
        else
        {
            rig.Manager.PlayerConnectionLost();
        }
        rig.Manager.OpponentConnectionLost();
        rig.Manager.PlayerConnectionLost();
        c.NextTurn();

        Assert.True(c.Finished);
        Assert.Equal([$"ShowResult {opponentLost} {!opponentLost} {opponentLost}"], rig.Screen.Names.Where(n => n.StartsWith("ShowResult", StringComparison.Ordinal)));
        Assert.Equal(games + 1, rig.Manager.Games);
        Assert.Equal(wins + (opponentLost ? 1 : 0), rig.Manager.Wins);
        var shots = rig.Scripted!.Throws.Count;
        rig.Host.RunFor(15f);
        Assert.Equal(shots, rig.Scripted.Throws.Count);
        Assert.Equal(games + 1, rig.Manager.Games);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(3f, false)]
    public void TheLaneIsTintedByLeagueAndOnlyStrongDevicesGetTheRichModules(float deviceScore, bool rich)
    {
        using var rig = MatchRig.Open();
        var c = rig.Controller;
        var colour = new GameObject("Colour").AddComponent<MeshRenderer>();
        colour.Material = new Material("Lit");
        var hdr = new GameObject("Hdr").AddComponent<MeshRenderer>();
        hdr.Material = new Material("Lit");
        var modules = new GameObject("Modules");
        var plain = new Material("Lit", "plain");
        foreach (var name in new[] { "A", "B" })
        {
            new GameObject(name, modules.Transform).AddComponent<MeshRenderer>().Material = plain;
        }
        var standard = new Material("Lit", "standard");
        var light = new GameObject("Light");
        light.SetActive(false);
        (c.Dressing.ColorRenderer, c.Dressing.HdrRenderer, c.Dressing.ModulesFather, c.Dressing.StandardMaterial, c.Dressing.TunneLight) = (colour, hdr, modules, standard, light);
        var league = rig.Manager.Catalog.GetLeague(2)!;
        DeviceRating.Override = deviceScore;
        try
        {
            c.Dressing.Dress(league, LaneDressing.RichDeviceScore);
        }
        finally
        {
            DeviceRating.Override = null;
        }
        Assert.Equal(league.LeagueColor, colour.Material.GetVector("_EmissionColor"));
        Assert.Equal(league.LeagueHdrColor, hdr.Material.GetVector("_EmissionColor"));
        Assert.Equal(rich, light.ActiveSelf);
        Assert.All(modules.Transform.Children, m => Assert.Same(rich ? standard : plain, m.GameObject.GetComponent<MeshRenderer>()!.Materials.Single()));
    }

    [Fact]
    public void EqualTotalsAreAWinForThePlayer()
    {
        using var rig = MatchRig.Open(localIsFirst: false, calculationDelay: 0.1f);
        var wins = rig.Manager.Wins;
        rig.PlayToEnd();
        Assert.Equal((0, 0), (rig.Controller.PlayerScoresheet.TotalResult(), rig.Controller.OpponentScoresheet.TotalResult()));
        Assert.Contains("ShowResult True False False", rig.Screen.Names);
        Assert.Equal(wins + 1, rig.Manager.Wins);
    }

    [Fact]
    public void TheMenusButtonOpensAnOfflineMatchThatQuitsAsALossAndTheResultLeadsHome()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-menus-").FullName;
        try
        {
            TestSaves.WritePlayerPastTutorials(dir);
            using var game = new GameHost(dataDir: dir).Start();
            var manager = game.Manager;
            // Offline, the whole way to the match runs on game time; a back end would answer on the wall clock.
            manager.OnlineSettings = new OnlineSettings { Enabled = false };
            manager.AcceptGDPR();
            Assert.Equal(SceneNames.Menus, SceneManager.ActiveScene);
            var coins = manager.Economy.SoftCurrency;

            var c = OpenFromMenus(game);
            Assert.Equal(coins - manager.Catalog.GetLeague(1)!.Entry, manager.Economy.SoftCurrency);
            Assert.False(c.LevelData!.IsOnline);
            Assert.Equal(1, c.LevelData.League);
            var games = manager.Games;
            c.Quit();
            game.Host.RunFrame();
            Assert.Equal(SceneNames.Menus, SceneManager.ActiveScene);
            Assert.Equal((games + 1, 0), (manager.Games, manager.Wins));
            Assert.Null(manager.LevelController);

            c = OpenFromMenus(game);
            manager.OpponentConnectionLost();
            Assert.True(c.Finished);
            c.BackHome();
            game.Host.RunFrames(2);
            Assert.Equal(SceneNames.Menus, SceneManager.ActiveScene);
            Assert.Equal(1, manager.Wins);
            // Two entries paid, the win's prize credited once its coins have flown into the counter.
            var league = manager.Catalog.GetLeague(1)!;
            Assert.True(game.Host.RunUntil(() => manager.Economy.SoftCurrency == coins - 2 * league.Entry + league.Prize, 5f), "the prize never landed");
            game.Host.RunFor(3f);
            Assert.Equal(coins - 2 * league.Entry + league.Prize, manager.Economy.SoftCurrency);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static LevelController OpenFromMenus(GameHost game)
    {
        var menus = Component.FindObjectOfType<MenusCanvas>()!;
        menus.PlayButton();
        game.Host.RunFrame();
        menus.SelectLeague(1);
        // The bot is announced 1.5 s after the search and the players are presented for 3.5 s.
        Assert.True(game.Host.RunUntil(() => SceneManager.ActiveScene == SceneNames.InGame, 10f), "the match never opened");
        var c = Assert.IsType<LevelController>(game.Manager.LevelController);
        Assert.True(game.Host.RunUntil(() => c.IsReady, 2f));
        return c;
    }
}
