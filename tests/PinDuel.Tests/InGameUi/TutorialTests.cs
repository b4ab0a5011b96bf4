using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Lane;
using PinDuel.Match;
using PinDuel.Menus;
using PinDuel.Menus.Tutorial;
using PinDuel.Menus.Popups;
using PinDuel.Profile;
using PinDuel.Scenes;
using PinDuel.Tests.App;
using PinDuel.Tests.Menus;
using static PinDuel.Menus.Tutorial.TutorialOverlay;
using Mode = PinDuel.Lane.ShootingController.ControllerMode;

namespace PinDuel.Tests.InGameUi;

/// <summary>A first run of the real game, headless, from a data folder with no save file: the guided steps and the trainer match.</summary>
public sealed class TutorialTests
{
    [Fact]
    public void A_new_player_is_taught_each_gesture_alone_then_plays_the_trainer_and_the_next_start_opens_the_menus()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-tutorial-").FullName;
        try
        {
            using (var game = Launch(dir))
            {
                var first = new FirstMatch(game);
                first.GuidedSteps();
                first.TrainerMatch();
                Assert.Equal(1, Persistence.ReadFile(Path.Combine(dir, "PlayerData.dat")).tutorialStep);
            }
            using var again = Launch(dir);
            Assert.Equal(SceneNames.Menus, SceneManager.ActiveScene);
            Assert.False(again.Manager.IsInGameTutorial);
            again.Manager.OnlineSettings = new PinDuel.Online.OnlineSettings { Enabled = false };
            // The chest view takes one tap a second: the wall clock follows game time from here.
            var clockStart = GameTime.Time;
            LocalClock.Set(() => DateTime.Now.Date.AddHours(12).AddSeconds(GameTime.Time - clockStart));
            var menus = new FirstMenus(again);
            menus.Tutorial();
            Assert.False(again.Manager.IsTutorial);
            menus.LeagueMatch();
        }
        finally
        {
            LocalClock.Reset();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_first_match_left_during_the_guided_steps_starts_them_again()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-tutorial-").FullName;
        try
        {
            using (var game = Launch(dir))
            {
                var first = new FirstMatch(game);
                first.AcceptNotice();
                first.Tap("WELCOME!");
                Application.SetPaused(true);
            }
            using var again = Launch(dir);
            Assert.Equal(SceneNames.InGame, SceneManager.ActiveScene);
            var tutorial = Assert.IsType<TutorialController>(again.Manager.LevelController!.TutorialController);
            Assert.True(again.Host.RunUntil(() => tutorial.State == TutorialState.Welcome, 2f), "the guided steps did not start again");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // The game started from its loader in that folder, its match scene with the screen a window would have.
    private static GameHost Launch(string dir)
    {
        var game = new GameHost(dataDir: dir);
        SceneManager.Register(SceneNames.InGame, () => InGameScene.Build(InGameScene.WithScreen));
        return game.Start();
    }

    /// <summary>The power of the player's last throw per unit of smoothed pull: what the ball's power stat makes of a pull.</summary>
    private sealed class ThrowPower : IDisposable
    {
        private readonly ShootingController _shooting;
        private float _smooth;

        public ThrowPower(ShootingController shooting)
        {
            _shooting = shooting;
            shooting.OnCurrentSmoothPullUpdate += Pull;
            shooting.OnShot += Shot;
        }

        public float Factor { get; private set; } = float.NaN;

        public void Dispose()
        {
            _shooting.OnCurrentSmoothPullUpdate -= Pull;
            _shooting.OnShot -= Shot;
        }

        private void Pull(float smooth) => _smooth = smooth;

        private void Shot(Vector3 ball, Vector3 arrow, float power, float effect)
        {
            if (_smooth > 0f)
            {
                Factor = power / _smooth;
                _smooth = 0f;
            }
        }
    }

    /// <summary>The menus as the player meets them after the first match, and the first real match from there.</summary>
    private sealed class FirstMenus(GameHost game)
    {
        private readonly HeadlessHost _host = game.Host;
        private readonly MousePlayer _mouse = new(game.Host);

        private static MenusCanvas Canvas => Component.FindObjectOfType<MenusCanvas>() ?? throw new InvalidOperationException("no menus");

        public void Tutorial()
        {
            Assert.True(_host.RunUntil(() => Canvas.StartUpDone, 3f), "the menus' start-up did not finish");
            var lit = new MenusTutorialPlayer(_host, _mouse, Canvas).PlayThrough();
            Assert.Equal([OverlayState.Chest, OverlayState.EquipamentsButton, OverlayState.ShowCardInfo, OverlayState.UpgradeButton], lit);
            Assert.Equal(2, game.Manager.Economy.BallLevel(MenusTutorial.TutorialBallId));
        }

        public void LeagueMatch()
        {
            var manager = game.Manager;
            // The upgrade shows its card; OK, close the ball's panel, home, play.
            var canvas = Canvas;
            var anim = canvas.CardUpgradeAnim!;
            Assert.True(_host.RunUntil(() => anim.IsShown, 2f), "the upgrade was not shown");
            _host.RunFor(2f);
            _mouse.Click(anim.CloseBtn!);
            Assert.True(_host.RunUntil(() => !anim.IsShown, 2f), "the upgrade's OK did not close it");
            var info = canvas.EquipmentsPanel!.BallInfo!;
            _mouse.Click(info.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == "CloseButton"));
            Assert.False(info.IsShown);
            _mouse.Click(GameObject.Find("HomeTab")!.GetComponent<RectTransform>()!);
            _host.RunFor(0.5f);
            _mouse.Click(GameObject.Find("PlayButton")!.GetComponent<RectTransform>()!);
            _host.RunFor(0.5f);
            _mouse.Click(GameObject.Find("League1")!.Transform.Find("Card/Play")!.GameObject.GetComponent<RectTransform>()!);
            Assert.True(_host.RunUntil(() => SceneManager.ActiveScene == SceneNames.InGame, 10f), "the league match never opened");
            var controller = Assert.IsType<LevelController>(manager.LevelController);
            Assert.True(_host.RunUntil(() => controller.IsReady, 3f), "the league match did not start");
            Assert.False(controller.TutorialController?.IsActive ?? false);
            var hud = Assert.IsType<InGameCanvas>(controller.InGameCanvas).Hud!;
            var shooting = Assert.IsType<RigLane>(controller.Lane).Rig.ShootingController;
            var power = new ThrowPower(shooting);
            Assert.True(_host.RunUntil(() => controller.PlayerTurn && controller.Positioning && controller.Ball!.State == Ball.BallState.WaitingShot, 20f), "no first throw");
            _host.RunFor(0.5f);
            Assert.True(hud.PlayerTimer!.IsActive, "the turn timer does not run");
            Assert.Equal(HUD.SuperBallInX, hud.SuperBall!.AnchoredPosition.X);
            _mouse.Throw(controller);
            Assert.True(controller.OnShot, "the first throw did not leave the hand");
            var ball = controller.LevelData!.Player.Ball;
            Assert.Equal(1.25f + (ball.Power - 50) / 100f, power.Factor, 3);
            Assert.NotEqual("0", hud.PowerLabel!.Text);
            power.Dispose();
        }
    }

    /// <summary>The first match as a new player meets it, step by step with the mouse.</summary>
    internal sealed class FirstMatch
    {
        private readonly GameHost _game;
        private readonly HeadlessHost _host;
        private readonly MousePlayer _mouse;

        public FirstMatch(GameHost game)
        {
            _game = game;
            _host = game.Host;
            _mouse = new MousePlayer(_host);
            Assert.Equal(SceneNames.InGame, SceneManager.ActiveScene);
            Controller = Assert.IsType<LevelController>(game.Manager.LevelController);
            Tutorial = Assert.IsType<TutorialController>(Controller.TutorialController);
            Rig = Assert.IsType<RigLane>(Controller.Lane).Rig;
            Assert.Same(Rig.BallGuide, Controller.BallGuide);
        }

        public LevelController Controller { get; }

        public TutorialController Tutorial { get; }

        public LaneRig Rig { get; }

        public ShootingController Shooting => Rig.ShootingController;

        private void Logged(string eventName) =>
            Assert.True(_host.RunUntil(() => Analytics.Contains($"\"{eventName}\"", StringComparison.Ordinal), 1f), $"{eventName} was not logged");

        private string Analytics => File.ReadAllText(Path.Combine(_game.DataDir, JsonLinesAnalyticsSink.FileName));

        public void AcceptNotice()
        {
            GDPRPopup? notice = null;
            Assert.True(_host.RunUntil(() => (notice = Component.FindObjectOfType<GDPRPopup>()) is { Enabled: true }, 2f), "no data notice");
            _mouse.Click(notice!.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Accept"));
        }

        /// <summary>Waits for the tap message, checks it and taps it away.</summary>
        public void Tap(string text)
        {
            BasicPopup? popup = null;
            Assert.True(_host.RunUntil(() => (popup = Component.FindObjectOfType<BasicPopup>()) is { Enabled: true, Type: BasicPopupType.Tap }, 3f), $"no message \"{text}\"");
            Assert.Equal(text, popup!.ContentLabel!.Text);
            _host.RunFor(0.5f);
            _mouse.Click(popup.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == "TapArea"));
            Assert.True(_host.RunUntil(() => popup.IsDestroyed, 2f), $"\"{text}\" was not tapped away");
        }

        private void TriesToThrow() => _mouse.Throw(Controller);

        /// <param name="beforeCurlThrow">runs in the curl step just before its throw</param>
        public void GuidedSteps(Action? beforeCurlThrow = null)
        {
            AcceptNotice();
            Assert.True(_host.RunUntil(() => Tutorial.State == TutorialState.Welcome, 2f), "the guided steps did not start");
            Assert.Equal(0.25f, Controller.Bot!.IaQuality);
            Assert.Null(Controller.LevelData);
            Logged("TutorialStarted");

            // Messages first: the lane answers no gesture until the slide is taught.
            var x = Controller.Ball!.Position;
            foreach (var message in new[] { "WELCOME!", Texts.Get("practice_msg"), Texts.Get("horizontal_msg") })
            {
                Assert.Equal(Mode.None, Shooting.Mode);
                Tap(message);
            }

            // Sliding only: a pull does not start.
            Assert.Equal((TutorialState.HorizontalFinger, Mode.Horizontal), (Tutorial.State, Shooting.Mode));
            Assert.True(Controller.InGameCanvas is InGameCanvas { Finger.State: Finger.HorizontalFinger });
            TriesToThrow();
            Assert.Equal(ShootingController.ShootingState.Positioning, Shooting.CurrentState);
            _host.RunFor(1f);
            _mouse.Slide(Controller, 100f);
            Assert.True(Controller.Ball.Position > x + 0.05f, "the slide did not move the ball");
            Assert.Equal((TutorialState.VerticalMessage, Mode.None), (Tutorial.State, Shooting.Mode));
            var slideTime = StepTime("HorizontalMoveEnded");
            Assert.InRange(slideTime, 1f, 4f);

            // Pulling and releasing on the target with the needle in the middle; no sliding.
            Tap(Texts.Get("drag_msg"));
            Assert.Equal((TutorialState.Vertical, Mode.Vertical), (Tutorial.State, Shooting.Mode));
            var slid = Controller.Ball.Position;
            _mouse.Slide(Controller, -100f);
            Assert.Equal(slid, Controller.Ball.Position);
            // Short of the target circle a release does not throw.
            PullAndRelease(0.5f, () => true);
            Assert.Equal(ShootingController.ShootingState.Positioning, Shooting.CurrentState);
            // On the target with the needle far off: a failed throw.
            PullAndRelease(1f, () => MathF.Abs(Rig.PrecisionControl.Angle) > 15f);
            Assert.Equal(ShootingController.ShootingState.Positioning, Shooting.CurrentState);
            Logged("VerticalShotFail");
            Assert.Equal(TutorialState.Vertical, Tutorial.State);
            PullAndRelease(1f, () => MathF.Abs(Rig.PrecisionControl.Angle) < 3f, onTarget: () =>
            {
                // On the target the light falls on the release point; the lane still takes the touch.
                Assert.Equal(OverlayState.Arrow, Spotlight.State);
                Assert.False(Spotlight.Raycast);
                Assert.Equal(Rig.ShootingUI.TargetPoint.Y / Screen.Height, Spotlight.CurrentY, 2);
            });
            Assert.Equal(OverlayState.Hide, Spotlight.State);
            Assert.Equal(ShootingController.ShootingState.OnShot, Shooting.CurrentState);
            Assert.Equal(TutorialState.EffectMessage, Tutorial.State);
            Logged("VerticalMoveEnded");

            // Curl: the ball waits at 0.4 and may not slide; any accepted release throws.
            Tap(Texts.Get("effect_msg"));
            Assert.Equal(TutorialState.Effect, Tutorial.State);
            Assert.Equal(TutorialController.EffectBallPosition, Controller.Ball.Position);
            Assert.Equal(Mode.All & ~Mode.Horizontal, Shooting.Mode);
            _mouse.Slide(Controller, -100f);
            Assert.Equal(TutorialController.EffectBallPosition, Controller.Ball.Position);
            Assert.True(Tutorial.IsGuideOn);
            beforeCurlThrow?.Invoke();
            PullAndRelease(1f, () => MathF.Abs(Rig.PrecisionControl.Angle) > 15f, sideways: -40f, guide: true);
            Assert.Equal(TutorialState.LastShot, Tutorial.State);
            Logged("EffectMoveEnded");
            Tap(Texts.Get("lets_play"));
            Assert.False(Tutorial.IsActive);
        }

        public void TrainerMatch()
        {
            var manager = _game.Manager;
            Assert.Equal(1, manager.PlayerInfo.TutorialStep);
            Logged("InGameTutorialEnded");
            var canvas = Assert.IsType<InGameCanvas>(Controller.InGameCanvas);
            var hud = canvas.Hud!;
            Assert.Equal("GUEST", hud.PlayerTitle!.Text);
            Assert.Equal(Texts.Upper("trainer"), hud.OpponentTitle!.Text);
            Assert.Equal(manager.Catalog.GetLeague(1)!.PrizeText, hud.PrizeLabel!.Text);
            Assert.True(Controller.PlayerTurn);
            Assert.Equal(0.25f, Controller.Bot!.IaQuality);
            var coins = manager.Economy.SoftCurrency;

            var power = new ThrowPower(Shooting);
            var throws = 0;
            while (!Controller.Finished && GameTime.TimeSinceSceneLoad < 900f)
            {
                if (Controller.PlayerTurn && Controller.Positioning && Controller.Ball!.State == Ball.BallState.WaitingShot)
                {
                    _mouse.Throw(Controller);
                    throws++;
                    Assert.True(Controller.OnShot || Controller.Finished, $"throw {throws} did not leave the hand");
                    // The tutorial match shows no throw statistics.
                    Assert.Equal(HUD.StatsHiddenX, hud.PlayerStats!.AnchoredPosition.X);
                }
                _host.RunFrame();
                Assert.False(hud.PlayerTimer!.IsActive || hud.OpponentTimer!.IsActive, "a turn timer runs in the tutorial match");
                Assert.Equal(HUD.SuperBallOutX, hud.SuperBall!.AnchoredPosition.X);
            }
            Assert.True(Controller.Finished, "the trainer match did not end");
            // The tutorial's own throw: power straight from the pull, whatever the ball.
            Assert.Equal(1f, power.Factor, 3);
            power.Dispose();
            var won = Controller.PlayerScoresheet.TotalResult() >= Controller.OpponentScoresheet.TotalResult();
            Assert.Equal(won, manager.IsTrainerDefeated);
            // Nothing paid to enter; a win's coins wait for the menus.
            Assert.Equal(coins, manager.Economy.SoftCurrency);
            Assert.Equal(won ? manager.Catalog.GetLeague(1)!.Prize : 0, manager.Leagues.UnclaimedSoftPrize);
            Assert.Equal(1, manager.PlayerInfo.TutorialStep);
            Application.SetPaused(true);
        }

        private float StepTime(string eventName)
        {
            Logged(eventName);
            var line = Analytics.Split('\n').Last(l => l.Contains($"\"{eventName}\""));
            var at = line.IndexOf("\"Time\":\"", StringComparison.Ordinal) + 8;
            return float.Parse(line[at..line.IndexOf('"', at)], System.Globalization.CultureInfo.InvariantCulture);
        }

        private TutorialOverlay Spotlight => ((InGameCanvas)Controller.InGameCanvas!).TutorialOverlay!.GetComponent<TutorialOverlay>()!;

        /// <summary>Presses below the ball, pulls to a fraction of the target depth and lets go once <paramref name="when"/> holds.</summary>
        public void PullAndRelease(float depth, Func<bool> when, float sideways = 0f, bool guide = false, Action? onTarget = null)
        {
            var ball = Controller.BallScreenPosition;
            var start = ball - new Vector2(0f, Shooting.VerticalLimit * Screen.Height + 14f);
            var targetY = Rig.ShootingUI.TargetPoint.Y;
            var to = new Vector2(ball.X + sideways, ball.Y - (ball.Y - targetY) * depth);
            _mouse.Press(start);
            _mouse.DragTo(to, 20);
            Assert.Equal(ShootingController.ShootingState.Pulling, Shooting.CurrentState);
            Assert.Equal(guide, Rig.BallGuide.IsShown);
            _host.RunFor(0.6f);
            Assert.True(_host.RunUntil(when, 5f), "the needle never came where the release wanted it");
            onTarget?.Invoke();
            _mouse.Release();
        }
    }
}
