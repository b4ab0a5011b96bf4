using System.Text.Json;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Lane;
using PinDuel.Match;
using PinDuel.Menus;
using PinDuel.Menus.Ads;
using PinDuel.Menus.Popups;
using PinDuel.Menus.Shop;
using PinDuel.Online;
using PinDuel.Profile;
using PinDuel.Scenes;
using PinDuel.Tests.App;
using PinDuel.Tests.InGameUi;
using PinDuel.Tests.Menus;
using PinDuel.Tests.Online;
using Mode = PinDuel.Lane.ShootingController.ControllerMode;

namespace PinDuel.Tests.Profile;

/// <summary>
/// The event table walked path by path: each path is played the way the game plays it and must write every event it
/// names with exactly the table's parameters after "DeviceId"; together the paths name every event of the table.
/// </summary>
public sealed class AnalyticsTableTests
{
    // The first draw of this seed is above 0.8: the run reports the system language.
    private const int LanguageSeed = 4;

    private sealed record Written(string Name, List<KeyValuePair<string, string>> Parameters);

    private static readonly Dictionary<string, (string[] Events, Func<List<Written>> Play)> Paths = new()
    {
        ["a first run through the guided steps, then quit"] = (
        [
            AnalyticsEvents.GameInstalled, AnalyticsEvents.SessionStarted, AnalyticsEvents.Language,
            AnalyticsEvents.GdprMessageType, AnalyticsEvents.SuperBallCostType, AnalyticsEvents.RarityChestsCostType,
            AnalyticsEvents.RarityChestsType, AnalyticsEvents.TutorialStarted, AnalyticsEvents.HorizontalMoveEnded,
            AnalyticsEvents.VerticalShotFail, AnalyticsEvents.VerticalMoveEnded, AnalyticsEvents.EffectShotFail,
            AnalyticsEvents.EffectMoveEnded, AnalyticsEvents.InGameTutorialEnded, AnalyticsEvents.SessionTime,
        ], FirstRun),
        ["a league match against the bot with a super ball bought and used"] = (
        [
            AnalyticsEvents.GameStarted, AnalyticsEvents.BuySuperBall, AnalyticsEvents.SpentHardCurrency,
            AnalyticsEvents.UseSuperBall, AnalyticsEvents.GameEnded, AnalyticsEvents.PlayerPerformance,
        ], BotMatch),
        ["the store and the collection"] = (
        [
            AnalyticsEvents.BallPopup, AnalyticsEvents.BuyBall, AnalyticsEvents.CoinsPopup, AnalyticsEvents.BuyCoins,
            AnalyticsEvents.SpentHardCurrency, AnalyticsEvents.BallUpgrade,
        ], StoreAndCollection),
        ["the menus: start-up requests, settings, free coins and a chest"] = (
        [
            AnalyticsEvents.LaterClick, AnalyticsEvents.ShowRating, AnalyticsEvents.RateClick,
            AnalyticsEvents.ShowInterstitial, AnalyticsEvents.NameChanged, AnalyticsEvents.FreeCoinsHome,
            AnalyticsEvents.FreeCoinsLeagues, AnalyticsEvents.OpenChest,
        ], Menus),
        ["the menus tutorial: the first chest and the first upgrade"] = (
            [AnalyticsEvents.MenusTutorialEnded, AnalyticsEvents.OpenChest, AnalyticsEvents.BallUpgrade], MenusTutorial),
        ["an online search as guest and as host, a stall and failing calls"] = (
        [
            AnalyticsEvents.SuccessMatchmaking, AnalyticsEvents.Hung, AnalyticsEvents.SuccessChecking,
            AnalyticsEvents.ServerError, AnalyticsEvents.ServerException,
        ], Online),
    };

    public static TheoryData<string> PathNames => [.. Paths.Keys];

    [Fact]
    public void Every_event_of_the_table_is_raised_on_some_path()
    {
        var raised = Paths.Values.SelectMany(p => p.Events).ToHashSet();
        Assert.Equal(AnalyticsEvents.Table.Keys.Order(), raised.Order());
    }

    [Theory]
    [MemberData(nameof(PathNames))]
    public void A_path_writes_its_events_with_the_tables_parameters(string path)
    {
        var (events, play) = Paths[path];
        var written = play();
        foreach (var e in written)
        {
            Assert.True(AnalyticsEvents.Table.TryGetValue(e.Name, out var names), $"{e.Name} is not in the table");
            string[] expected = [AnalyticsEvents.DeviceId, .. names];
            var actual = e.Parameters.Select(p => p.Key).ToArray();
            Assert.True(expected.SequenceEqual(actual), $"{e.Name} has ({string.Join(", ", actual)}), the table says ({string.Join(", ", expected)})");
            Assert.False(string.IsNullOrEmpty(e.Parameters[0].Value), $"{e.Name} carries no device id");
        }
        // One device for the whole path.
        Assert.Single(written.Select(e => e.Parameters[0].Value).Distinct());
        var missing = events.Where(name => written.All(e => e.Name != name)).ToList();
        Assert.True(missing.Count == 0, $"not written: {string.Join(", ", missing)}; written: {string.Join(", ", written.Select(e => e.Name))}");
    }

    // --- the paths ---

    private static List<Written> FirstRun()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-table-").FullName;
        try
        {
            using (var game = new GameHost(dataDir: dir, seed: LanguageSeed))
            {
                SceneManager.Register(SceneNames.InGame, () => InGameScene.Build(InGameScene.WithScreen));
                game.Start();
                var first = new TutorialTests.FirstMatch(game);
                first.GuidedSteps(beforeCurlThrow: () =>
                {
                    // The curl step lets every release throw, so no player fails it; with failing switched back on
                    // for one throw, its failure is reported the way the pull step's is.
                    first.Shooting.DisableMode(Mode.Failable);
                    first.PullAndRelease(1f, () => MathF.Abs(first.Rig.PrecisionControl.Angle) > 15f, sideways: -40f, guide: true);
                    Assert.Equal(TutorialState.Effect, first.Tutorial.State);
                    first.Shooting.EnableMode(Mode.Failable);
                    game.Host.RunFor(0.5f);
                });
                game.Host.RunFor(0.3f);
            }
            var written = ReadFolder(dir);
            // Start-up waits for the session events, so they lead the run.
            Assert.Equal([AnalyticsEvents.GameInstalled, AnalyticsEvents.SessionStarted], written.Take(2).Select(e => e.Name));
            return written;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static List<Written> BotMatch()
    {
        using var rig = MenusRig.Open(r =>
        {
            r.gameWasRated = true;
            r.hardCurrency = 500;
            r.superBalls = 0;
        });
        SceneManager.Register(SceneNames.InGame, () => InGameScene.Build(InGameScene.WithScreen));
        var host = rig.Host;
        var manager = rig.Manager;
        Assert.True(host.RunUntil(() => rig.Canvas.StartUpDone, 3f));
        rig.Canvas.PlayButton();
        host.RunFor(0.5f);
        rig.Canvas.SelectLeague(1);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene == SceneNames.InGame, 10f), "the match never opened");
        var controller = Assert.IsType<LevelController>(manager.LevelController);
        Assert.True(host.RunUntil(() => controller.IsReady, 2f), "the match did not start");
        var hud = Assert.IsType<InGameCanvas>(controller.InGameCanvas).Hud!;

        var superBallUsed = false;
        while (!controller.Finished && GameTime.TimeSinceSceneLoad < 900f)
        {
            if (!(controller.PlayerTurn && controller.Positioning && controller.Ball!.State == Ball.BallState.WaitingShot))
            {
                host.RunFrame();
                continue;
            }
            if (!superBallUsed)
            {
                superBallUsed = true;
                host.RunFor(0.5f);
                // None owned: the button offers one for gems; bought, a second press uses it.
                rig.Mouse.Click(hud.SuperBall!);
                SuperBallPopup? offer = null;
                Assert.True(host.RunUntil(() => (offer = Component.FindObjectOfType<SuperBallPopup>()) is { Enabled: true }, 2f), "no super ball offer");
                offer!.Option(1);
                host.RunFor(0.5f);
                Assert.Equal(1, manager.Economy.SuperBalls);
                rig.Mouse.Click(hud.SuperBall!);
                Assert.True(controller.SuperBallUsed, "the bought super ball was not used");
            }
            rig.Mouse.Throw(controller);
        }
        Assert.True(controller.Finished, "the match did not end");
        host.RunFor(0.5f);
        return ReadFolder(rig.Game.DataDir);
    }

    private static List<Written> StoreAndCollection()
    {
        using var rig = new EquipmentRig(r =>
        {
            r.games = 7;
            r.hardCurrency = 500;
            r.softCurrency = 5000;
            r.sortedShopBalls = [0, -1, -1];
            r.shopBallsAmounts = [3, 0, 0];
            r.lastSortedShopBalls = DateTime.Now;
            r.ownedBalls_v2 = [new OwnedBall(1, 1) { Amount = 4 }];
        });
        rig.Canvas.StoreButton();
        rig.Host.RunFrame();
        var store = rig.Canvas.Store!;
        store.BallButton1!.Button!.Click();
        var ballOffer = Assert.IsType<BallPopup>(rig.Popups.Top);
        rig.Settle();
        ballOffer.Option(1);
        rig.Settle();
        ballOffer.Decline();
        rig.Settle();
        GameObject.Find("CoinsButton3")!.GetComponent<Button>()!.Click();
        var coinsOffer = Assert.IsType<CoinsPopup>(rig.Popups.Top);
        rig.Settle();
        coinsOffer.Option(1);
        rig.Settle();

        rig.Canvas.EquipmentsButton();
        rig.Host.RunFrame();
        rig.Canvas.EquipmentsPanel!.CardOf(1)!.GetComponent<Button>()!.Click();
        rig.Host.RunFrame();
        var info = rig.Canvas.EquipmentsPanel.BallInfo!;
        info.UpgradeButton!.GetComponent<Button>()!.Click();
        rig.Host.RunFor(0.5f);
        Assert.Equal(2, rig.Economy.BallLevel(1));
        return ReadFolder(rig.DataDir);
    }

    private static List<Written> Menus()
    {
        var ads = new ScriptedVideoAds { Ready = true };
        using var rig = MenusRig.Open(r =>
        {
            r.games = 5;
            r.gameWasRated = false;
            r.lastOpenFreeChest = DateTime.Now.AddDays(-1);
        });
        AdServices.Second = ads;
        try
        {
            // The start-up's own requests: rating declined, rating taken, then an interstitial.
            RatingRequest(rig).LaterClick();
            rig.Host.RunFor(0.5f);
            Assert.False(rig.Manager.GameWasRated);
            RatingRequest(rig).RateClick();
            Assert.True(rig.Host.RunUntil(() => rig.Manager.GameWasRated, 1f), "rating was not recorded");
            var canvas = rig.Reload(new ScriptedRandomSource([0.9f]));
            rig.Host.RunFor(0.5f);
            Assert.Null(canvas.Popups!.Top);

            canvas.SettingsButton();
            rig.Host.RunFor(0.5f);
            var settings = Assert.IsType<SettingsPopup>(canvas.Popups!.Top);
            settings.InputField!.Text = "Rita";
            settings.Accept();
            rig.Host.RunFor(0.5f);
            Assert.Equal("Rita", rig.Manager.PlayerName);

            canvas.CoinsButton();
            rig.Host.RunFor(0.5f);
            rig.Manager.Economy.SoftCurrency = 10;
            canvas.PlayButton();
            rig.Host.RunFor(0.5f);
            canvas.SelectLeague(1);
            rig.Host.RunFor(0.5f);
            Assert.IsType<LeaguePopup>(canvas.Popups.Top).Option(2);
            rig.Host.RunFor(0.5f);
            canvas.HomeButton();
            rig.Host.RunFor(0.5f);

            var now = DateTime.Now;
            LocalClock.Set(() => now);
            canvas.OpenFreeChest(false);
            var view = canvas.OpenChest!;
            Assert.True(view.IsOpen, "the free chest did not open");
            rig.Host.RunFor(0.5f);
            for (var tap = 0; tap < 4; tap++)
            {
                now = now.AddSeconds(1.1);
                rig.Mouse.Click(canvas.OpenChestRawImage!);
                Assert.Equal(tap + 1, view.PrizesCaught);
            }
            rig.Host.RunFor(3f);
            return ReadFolder(rig.Game.DataDir);
        }
        finally
        {
            LocalClock.Reset();
            AdServices.Configure(MenusSettings.Current);
        }
    }

    private static RatingPopup RatingRequest(MenusRig rig)
    {
        var canvas = rig.Reload(new ScriptedRandomSource([0.9f]));
        var rating = Assert.IsType<RatingPopup>(canvas.Popups!.Top);
        Assert.True(rig.Host.RunUntil(() => rating.Enabled, 1f), "the rating request never opened");
        return rating;
    }

    private static List<Written> MenusTutorial()
    {
        using var rig = MenusRig.Open(r =>
        {
            r.tutorialStep = 1;
            r.ownedBalls = [];
            r.ownedBalls_v2 = [new OwnedBall(PinDuel.Menus.Tutorial.MenusTutorial.TutorialBallId, 1)];
        });
        // The chest view takes one tap a second of the wall clock: it follows game time here.
        var start = GameTime.Time;
        var t0 = DateTime.Now;
        LocalClock.Set(() => t0.AddSeconds(GameTime.Time - start));
        try
        {
            new MenusTutorialPlayer(rig.Host, rig.Mouse, rig.Canvas).PlayThrough();
            rig.Host.RunFor(0.5f);
            return ReadFolder(rig.Game.DataDir);
        }
        finally
        {
            LocalClock.Reset();
        }
    }

    private static List<Written> Online()
    {
        var sink = new RecordingAnalyticsSink();
        var analytics = new AnalyticsManager(sink, "device-1");

        using (var guest = new ServerRig(analytics: analytics))
        {
            guest.StartOnlineAsGuest();
            guest.Server.AddInGameEvent(InGameEvent.CreateSuperBallEvent(0, 1));
            guest.Reachable = false;
            guest.Server.FinishBall();
            guest.Run(30.2f);
        }
        using (var host = new ServerRig(analytics: analytics))
        {
            host.Search();
            host.Reply(host.Expect("startMatchmaking"), "{\"ready\":false,\"matchId\":\"m7\"}");
            host.Run(2.1f);
            host.Reply(host.Expect("checkMatchmaking"), "{\"ready\":true,\"guestId\":\"g\",\"guestName\":\"Guest\",\"guestBall\":8}");
        }
        using (var failing = new ServerRig(analytics: analytics))
        {
            failing.Search();
            failing.ReplyEnvelope(failing.Expect("startMatchmaking"), "{\"errorMessage\":\"no table\",\"errorType\":\"Missing\",\"stackTrace\":[\"at a\"]}");
        }
        using (var garbled = new ServerRig(analytics: analytics))
        {
            garbled.Search();
            garbled.ReplyEnvelope(garbled.Expect("startMatchmaking"), "not json");
        }
        analytics.Update(float.MaxValue);
        return [.. sink.Sent.Select(e => new Written(e.Name, e.Parameters))];
    }

    // --- reading what was written ---

    private static List<Written> ReadFolder(string dir)
    {
        var path = Path.Combine(dir, JsonLinesAnalyticsSink.FileName);
        Assert.True(File.Exists(path), "no analytics were written");
        return [.. File.ReadAllLines(path).Where(l => l.Length > 0).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            return new Written(e.GetProperty("name").GetString()!,
                [.. e.GetProperty("parameters").EnumerateObject().Select(p => new KeyValuePair<string, string>(p.Name, p.Value.GetString()!))]);
        })];
    }
}
