using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Lane;
using PinDuel.Localization;
using PinDuel.Match;
using PinDuel.Menus;
using PinDuel.Menus.Popups;
using PinDuel.Menus.Tutorial;
using static PinDuel.Menus.Tutorial.TutorialOverlay;
using PinDuel.Profile;
using PinDuel.Scenes;

namespace PinDuel.Tests.Window;

/// <summary>
/// A new player in a real window, with only a mouse moved and clicked through the X server, from a data folder with
/// no save: the guided steps of the first match, the trainer match, and what follows it.
/// </summary>
public sealed class TutorialWindowTests
{
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");

    [XPointerFact]
    public void A_new_player_learns_the_throw_then_the_menus_with_the_mouse_and_the_next_match_is_a_real_one()
    {
        Directory.CreateDirectory(Shots);
        LocalizationManager.ResetInstance();
        var dir = Directory.CreateTempSubdirectory("pinduel-window-tutorial-").FullName;
        using var mouse = XPointer.Open();
        SceneCatalog.RegisterAll();
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, Width = 540, Height = 960, SystemLanguage = "en" });
        var seen = new List<string>();
        LevelController? controller = null;
        TutorialController? tutorial = null;
        LaneRig? rig = null;
        BasicPopup? message = null;
        Vector2 pullTo = default;
        float slideFrom = 0f;

        Vector2 Root(Vector2 screen) => host.DesktopPoint(screen);

        void Shot(string name) => host.Screenshot(Path.Combine(Shots, $"tutorial-{name}.png"));

        void MoveTo(Vector2 screen) => mouse.MoveTo(Root(screen));

        Vector2 Centre(RectTransform rect) => rect.ScreenRect.Center;

        Vector2 BelowBall(float further) =>
            rig!.BallScreenPosition - new Vector2(0f, rig.ShootingController.VerticalLimit * Screen.Height + 16f + further);

        var steps = new WindowSteps();
        MenusCanvas? menus = null;
        TutorialOverlay Overlay() => menus!.MenusTutorial!.TutorialOverlay!;

        // Moves to the control, presses and lets go as a hand on a mouse does.
        void Press(string name, Func<RectTransform> target) => steps
            .Do($"move to {name}", () => MoveTo(Centre(target())))
            .Wait(4)
            .Do($"press {name}", mouse.Press)
            .Wait(3)
            .Do($"release {name}", mouse.Release)
            .Wait(6);

        // Waits for the spotlight on a control and lets it close in before the shot.
        void Lit(string name, OverlayState state) => steps
            .Then($"the spotlight on {name}", _ => Overlay().State == state)
            .Wait(50)
            .Do($"look at {name}", () => Shot(name));

        // Taps the message away once it has settled; the shot is taken while it shows.
        void Message(string name, Func<string> text) => steps
            .Then($"message {name}", _ => (message = Component.FindObjectOfType<BasicPopup>()) is { Enabled: true, Type: BasicPopupType.Tap })
            .Wait(20)
            .Do($"look at {name}", () =>
            {
                seen.Add(message!.ContentLabel!.Text);
                Assert.Equal(text(), message.ContentLabel.Text);
                Shot(name);
                MoveTo(Centre(message.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == "TapArea")));
            })
            .Wait(3)
            .Do($"press {name}", mouse.Press)
            .Wait(3)
            .Do($"release {name}", mouse.Release)
            .Then($"{name} gone", _ => message!.IsDestroyed);

        // Presses below the ball, pulls to the target circle (sideways for curl) and holds until the needle is near the middle.
        void Pull(string name, float sideways) => steps
            .Do($"press below the ball ({name})", () =>
            {
                var ball = rig!.BallScreenPosition;
                pullTo = new Vector2(ball.X + sideways, rig.ShootingUI.TargetPoint.Y);
                MoveTo(BelowBall(0f));
                mouse.Press();
            })
            .Then($"pull to the target ({name})", f =>
            {
                MoveTo(Vector2.Lerp(BelowBall(0f), pullTo, Math.Min(1f, f / 25f)));
                return f >= 25;
            })
            .Wait(20)
            .Do($"look at the pull ({name})", () => Shot(name))
            .Then($"needle in the middle ({name})", f => MathF.Abs(rig!.PrecisionControl.Angle) < 2f || f > 300)
            .Do($"let go ({name})", mouse.Release);

        steps.Then("the data notice", _ => Component.FindObjectOfType<GDPRPopup>() is { Enabled: true })
            .Wait(10)
            .Do("accept it", () => MoveTo(Centre(Component.FindObjectOfType<GDPRPopup>()!.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Accept").GetComponent<RectTransform>()!)))
            .Wait(2)
            .Do("press accept", mouse.Press)
            .Wait(3)
            .Do("release accept", mouse.Release)
            .Then("the guided steps start", _ =>
            {
                controller = GameManager.Instance?.LevelController;
                tutorial = controller?.TutorialController as TutorialController;
                rig = (controller?.Lane as RigLane)?.Rig;
                return tutorial?.State == TutorialState.Welcome;
            });
        Message("1-welcome", () => "WELCOME!");
        Message("2-practice", () => Texts.Get("practice_msg"));
        Message("3-slide-message", () => Texts.Get("horizontal_msg"));
        steps.Wait(40)
            .Do("the finger shows the slide", () =>
            {
                Shot("4-slide-finger");
                slideFrom = rig!.Ball.Position;
                MoveTo(rig.BallScreenPosition + new Vector2(0f, 6f));
            })
            .Wait(3)
            .Do("press on the ball", mouse.Press)
            .Then("slide it right", f =>
            {
                MoveTo(rig!.BallScreenPosition + new Vector2(0f, 6f) + new Vector2(4f * f, 0f));
                return f >= 15;
            })
            .Do("let go of the slide", mouse.Release)
            .Then("the slide is over", _ => tutorial!.State == TutorialState.VerticalMessage)
            .Do("the ball moved", () => Assert.True(rig!.Ball.Position > slideFrom + 0.03f, $"the slide moved the ball from {slideFrom} to {rig.Ball.Position}"));
        Message("5-pull-message", () => Texts.Get("drag_msg"));
        steps.Wait(40).Do("the finger shows the pull", () => Shot("6-pull-finger"));
        Pull("7-on-target", 0f);
        steps.Then("the ball is thrown", _ => tutorial!.State == TutorialState.EffectMessage)
            .Wait(8)
            .Do("rolling", () => Shot("8-rolling"));
        Message("9-curl-message", () => Texts.Get("effect_msg"));
        steps.Wait(40).Do("the finger shows the curl", () => Shot("10-curl-finger"));
        Pull("11-curl-guide", -0.06f * 540f);
        steps.Then("the curl ball is thrown", _ => tutorial!.State == TutorialState.LastShot);
        Message("12-lets-play", () => Texts.Get("lets_play"));
        steps.Then("the trainer match", _ => controller!.IsReady && controller.LevelData is not null)
            .Wait(30)
            .Do("the trainer match starts", () => Shot("13-trainer-match"));
        Pull("14-first-match-throw", 0f);
        steps.Do("the trainer's hand plays the rest", () => controller!.Autoplay = true)
            .Then("the match ends", _ => controller!.Finished)
            .Wait(90)
            .Do("the result", () => Shot("15-result"));
        Press("the result's next button", () => ((InGameCanvas)controller!.InGameCanvas!).ResultPanel!.NextButton!.GetComponent<RectTransform>()!);
        steps.Then("the menus", _ => (menus = Component.FindObjectOfType<MenusCanvas>()) is { StartUpDone: true });

        // The spotlight: each lit control in turn, pressed with the mouse.
        Lit("16-free-chest", OverlayState.Chest);
        Press("the free chest", () => Overlay().Target.rect!);
        steps.Then("the chest opens", _ => menus!.OpenChest!.IsOpen).Wait(60).Do("the chest", () => Shot("17-chest"));
        for (var tap = 0; tap < 4; tap++)
        {
            Press($"the chest's prize {tap + 1}", () => menus!.OpenChestRawImage!.RectTransform);
            steps.Wait(60);
        }
        steps.Then("the chest's coins land", _ => !menus!.OpenChest!.IsOpen && !menus.OpenChestAnimation);
        Lit("18-collection-tab", OverlayState.EquipamentsButton);
        Press("the collection tab", () => Overlay().Target.rect!);
        Lit("19-ball-card", OverlayState.ShowCardInfo);
        Press("the ball's card", () => Overlay().Target.rect!);
        Lit("20-upgrade", OverlayState.UpgradeButton);
        Press("upgrade", () => Overlay().Target.rect!);
        steps.Then("the menus tutorial is over", _ => menus!.MenusTutorial!.State == MenusTutorial.TutorialState.Complete)
            .Then("the upgrade shows", _ => menus!.CardUpgradeAnim!.IsShown)
            .Wait(60)
            .Do("the upgraded ball", () => Shot("21-upgraded"));
        Press("the upgrade's OK", () => menus!.CardUpgradeAnim!.CloseBtn!);
        Press("close the ball's panel", () => menus!.EquipmentsPanel!.BallInfo!.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == "CloseButton"));
        Press("home", () => menus!.BottomPanel!.Home!);
        Press("play", () => GameObject.Find("PlayButton")!.GetComponent<RectTransform>()!);
        steps.Wait(30);
        Press("league 1", () => GameObject.Find("League1")!.Transform.Find("Card/Play")!.GameObject.GetComponent<RectTransform>()!);
        steps.Then("the league match", _ => (controller = GameManager.Instance?.LevelController as LevelController) is { IsReady: true } && controller.PlayerTurn)
            .Wait(60)
            .Do("the first real match", () =>
            {
                var hud = ((InGameCanvas)controller!.InGameCanvas!).Hud!;
                Assert.True(hud.PlayerTimer!.IsActive, "no turn timer in the league match");
                Assert.False(GameManager.Instance!.IsTutorial);
                Shot("22-league-match");
            });

        host.OnFrame += _ => steps.Frame();
        var profile = new StringWriter();
        try
        {
            host.Run(SceneNames.Loader, 45 * 600);
            // What support would see after this player's first session.
            ProfileCommand.Run(["show", "--data-dir", dir], profile, profile);
        }
        finally
        {
            mouse.Release();
            mouse.MoveTo(new Vector2(4000f, 4000f));
            LocalizationManager.ResetInstance();
            Directory.Delete(dir, true);
        }

        Assert.True(steps.Done, $"stopped at \"{steps.Current}\" after {string.Join(" | ", seen)}");
        Assert.Contains("\"tutorialStep\": 2", profile.ToString(), StringComparison.Ordinal);
    }
}
