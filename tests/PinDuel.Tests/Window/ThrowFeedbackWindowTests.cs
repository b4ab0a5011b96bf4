/*
 * Plays three gestures that must not throw the ball and checks what the screen says about each. A
 * list of steps, advanced once per frame, moves the mouse, waits a few frames, stores the hint
 * shown and requests screenshots. Later steps examine the latest capture by counting pixels and
 * add any complaint to a shared list of notes, so one finding does not stop the run. After the
 * run, the hints, the ball's position and the empty list of notes are asserted together.
 */
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using Texture2D = PinDuel.Engine.Rendering.Texture2D;
using PinDuel.InGameUi;
using PinDuel.Lane;
using PinDuel.Localization;
using PinDuel.Match;
using PinDuel.Profile;
using PinDuel.Scenes;
using static PinDuel.Tests.Window.ShotPixels;

namespace PinDuel.Tests.Window;

/// <summary>
/// Gestures that throw nothing, made with a mouse through the X server: the screen says why beside the ball, and a
/// pull into the bottom-left corner shows power and curl by the ghost ball with the pin counter out of its way.
/// </summary>
public sealed class ThrowFeedbackWindowTests
{
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");

    [XPointerFact]
    public void Ignored_gestures_are_explained_and_the_pin_counter_never_covers_the_ghost_ball()
    {
        Directory.CreateDirectory(Shots);
        LocalizationManager.ResetInstance();
        var dir = Directory.CreateTempSubdirectory("pinduel-window-feedback-").FullName;
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            r.GDPRWasAccepted = true;
            // The ball that curls furthest, so the ghost can reach the corner of the pin counter.
            r.ownedBalls_v2 = [new OwnedBall(0, 1), new OwnedBall(14, 1) { Level = 7 }];
            // The selected ball must be among the owned ones set just above.
            r.ballId = 14;
        });
        using var mouse = XPointer.Open();
        SceneCatalog.RegisterAll();
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, SystemLanguage = "en" });
        var notes = new List<string>();
        LaneRig? rig = null;
        LevelController? controller = null;
        InGameCanvas? canvas = null;
        string? firstHint = null, secondHint = null, thirdHint = null;

        Vector2 Root(Vector2 screen) => host.DesktopPoint(screen);

        var steps = new WindowSteps()
            .Then("the player's turn, ball waiting", _ =>
            {
                // Runs on each frame until it succeeds. The casts give null while the scene is
                // loading, so later steps may use these three variables without checks only
                // because this step comes first.
                controller = GameManager.Instance?.LevelController;
                rig = (controller?.Lane as RigLane)?.Rig;
                canvas = controller?.InGameCanvas as InGameCanvas;
                return rig is not null && controller!.IsReady && controller.PlayerTurn && controller.Positioning && GameTime.TimeSinceSceneLoad > 3f;
            })
            // A slow frame on a loaded machine must not make the early release below late.
            .Do("a long least pull", () => rig!.ShootingController.MinInteractionDuration = 3f)
            .Do("click on the ball", () =>
            {
                // Press and release both happen on the ball itself, so there is no pull at all and
                // the hint asks for a longer one.
                mouse.MoveTo(Root(rig!.BallScreenPosition));
                mouse.Press();
            })
            .Wait(3)
            .Do("let go", mouse.Release)
            .Wait(4)
            .Do("the pull-further hint shows", () =>
            {
                // Only stored here and compared after the run, when it is known whether all steps
                // were done.
                firstHint = canvas!.ThrowHint!.Shown;
                host.Screenshot(Path.Combine(Shots, "throw-hint-pull.png"));
            })
            .Wait(3)
            .Do("check the hint on screen", () => ReadableHint(host.LastCapture!, canvas!, notes, "pull hint"))
            .Do("press below the ball", () => PressBelow(0f))
            .Wait(2)
            .Do("pull a little", () => PressBelow(40f))
            .Wait(3)
            // Let go long before half a second of pulling has passed.
            .Do("let go at once", mouse.Release)
            .Wait(3)
            .Do("the hold hint shows", () =>
            {
                // This time the pull was long enough but lasted only a few frames, far below the
                // three seconds set as the least duration, so the hint is about time and not
                // distance.
                secondHint = canvas!.ThrowHint!.Shown;
                host.Screenshot(Path.Combine(Shots, "throw-hint-hold.png"));
            })
            .Wait(3)
            .Do("check the second hint", () => ReadableHint(host.LastCapture!, canvas!, notes, "hold hint"))
            .Wait(90)
            .Do("press below the ball again", () => PressBelow(0f))
            .Wait(2)
            .Do("pull into the bottom-left corner, over the pin counter", () =>
            {
                // Aims at the middle of the counter's panel, where the ghost ball and the counter
                // would compete for the same place.
                var r = canvas!.Counter!.Panel!.GetComponent<PinDuel.Engine.UI.RectTransform>()!.ScreenRect;
                mouse.MoveTo(Root(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f)));
            })
            .Wait(12)
            .Do("look at the aiming visuals", () => host.Screenshot(Path.Combine(Shots, "throw-aim-corner.png")))
            .Wait(2)
            .Do("check the corner", () => Corner(host.LastCapture!, rig!, canvas!, notes))
            // Back up above the ball and let go there: nothing is thrown.
            .Do("flick back up", () => mouse.MoveTo(Root(rig!.BallScreenPosition + new Vector2(0f, 40f))))
            .Wait(3)
            .Do("let go above the ball", mouse.Release)
            .Wait(3)
            .Do("the pull-further hint again", () => thirdHint = canvas!.ThrowHint!.Shown);

        // Screen y grows upwards, so the offset is subtracted to go below the ball. The limit is a
        // share of the screen height: if it were 0.1 on a height of 960, the first press would be
        // 96 + 20 = 116 pixels below the ball and the pull with 40 would end at 156.
        void PressBelow(float further)
        {
            var ball = rig!.BallScreenPosition;
            mouse.MoveTo(Root(ball - new Vector2(0f, rig.ShootingController.VerticalLimit * Screen.Height + 20f + further)));
            // Only the call with zero presses; the one with 40 drags with the button already held.
            if (further == 0f)
                mouse.Press();
        }

        host.OnFrame += _ => steps.Frame();
        try
        {
            host.Run(SceneNames.InGame, 45 * 30);
        }
        finally
        {
            // The pointer belongs to the X server and outlives this window. A run that stopped in
            // the middle of a pull would leave the button held, and a pointer left here could
            // hover over the next test's window.
            mouse.Release();
            mouse.MoveTo(new Vector2(4000f, 4000f));
            LocalizationManager.ResetInstance();
            Directory.Delete(dir, true);
        }

        // Checked first, because an unfinished run leaves later hints null and their messages
        // would mislead.
        Assert.True(steps.Done, $"stopped at \"{steps.Current}\"");
        Assert.Equal("Pull down further below the ball", firstHint);
        Assert.Equal("Hold the pull a moment, then let go", secondHint);
        Assert.Equal("Pull down further below the ball", thirdHint);
        // Compared to one decimal: a ball still at the start of the lane passes, a thrown one does
        // not.
        Assert.Equal(0, rig!.Ball.Transform.Position.Z, 1);
        Assert.True(notes.Count == 0, string.Join("; ", notes));
    }

    /// <summary>
    /// Counts pixels within 0.12 of the accent colour on each channel inside the label's rectangle.
    /// This proves the text was really drawn, which the label's string alone does not.
    /// </summary>
    private static void ReadableHint(Texture2D shot, InGameCanvas canvas, List<string> notes, string what)
    {
        var r = canvas.ThrowHint!.Label!.RectTransform.ScreenRect;
        var ink = Rect(shot, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height)).Count(c => MathF.Abs(c.R - UiStyle.Accent.R) < 0.12f && MathF.Abs(c.G - UiStyle.Accent.G) < 0.12f && MathF.Abs(c.B - UiStyle.Accent.B) < 0.12f);
        if (ink < 60)
            notes.Add($"{what}: {ink} pixels of text on screen");
    }

    private static void Corner(Texture2D shot, LaneRig rig, InGameCanvas canvas, List<string> notes)
    {
        var readout = canvas.AimReadout!;
        // Looks for the English word, which relies on the host being started in English.
        if (readout.Group!.Alpha < 1f || !readout.PowerLabel!.Text.EndsWith('%') || !readout.CurlLabel!.Text.Contains("Curl"))
            notes.Add($"no power and curl by the ghost: \"{readout.PowerLabel!.Text}\" \"{readout.CurlLabel!.Text}\"");
        var (centre, radius) = rig.ShootingUI.AimingOnScreen().First();
        var counter = canvas.Counter!.Panel!.GetComponent<PinDuel.Engine.UI.RectTransform>()!.ScreenRect;
        // Guards against an empty success. With the ghost's centre at 200 and a radius of 30, its
        // left edge is at 170; a counter ending at 150 would never have been in its way.
        if (centre.X - radius > counter.XMax)
            notes.Add($"the ghost at {centre} did not reach the pin counter, nothing was tried");
        if (!canvas.Counter.Aside)
            notes.Add("the pin counter did not stand aside");
        // Over the wood, the see-through ghost is light; the counter's dark panel over it would show as dark pixels.
        var dark = CountInCircle(shot, centre, radius * 0.8f, c => Luma(c) < 0.2f);
        // Only the inner 80 percent of the circle is searched, which leaves out the rim, and there
        // not a single dark pixel is allowed.
        if (dark > 0)
            notes.Add($"{dark} dark pixels over the ghost ball at {centre}");
    }
}
