using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using Texture2D = PinDuel.Engine.Rendering.Texture2D;
using PinDuel.Lane;
using PinDuel.Match;
using PinDuel.Profile;
using PinDuel.Scenes;
using Raylib_cs;

namespace PinDuel.Tests.Window;

/// <summary>
/// The match scene in a real window, played with a mouse moved and clicked through the X server: slide the waiting
/// ball, pull below it for power with a sideways offset for curl, release while the needle points ahead.
/// </summary>
public sealed class MatchMouseWindowTests
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "pinduel-match-window");

    private enum Step { Wait, SlidePress, Slide, SlideRelease, PullPress, Pull, Hold, Rolling, Impact, Done }

    [XPointerFact]
    public void A_mouse_slides_the_ball_pulls_aims_and_throws_it_into_the_pins()
    {
        Directory.CreateDirectory(Folder);
        var dir = Directory.CreateTempSubdirectory("pinduel-match-window-").FullName;
        var record = PlayerData.CreateReset();
        record.tutorialStep = 2;
        // The match screen would hold the first match for the data notice.
        record.GDPRWasAccepted = true;
        File.WriteAllBytes(Path.Combine(dir, "PlayerData.dat"), SaveFileWriter.Write(record));
        using var mouse = XPointer.Open();
        SceneCatalog.RegisterAll();
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, Width = 540, Height = 960, SystemLanguage = "en" });
        var step = Step.Wait;
        var frames = 0;
        var log = new List<string>();
        LaneRig? rig = null;
        LevelController? controller = null;
        Vector2 ballStart = default, pullFrom = default, pullTo = default;
        float slideStartX = 0f, slideEndX = float.NaN, stepStarted = 0f, hitAt = float.NaN, furthest = 0f;
        var pulled = false;
        var hit = ThrowHit.None;
        Texture2D? waiting = null, aiming = null;
        var standsAfter = -1;

        Vector2 Root(Vector2 screen)
        {
            var window = Raylib.GetWindowPosition();
            return new Vector2(window.X + screen.X, window.Y + Screen.Height - screen.Y);
        }

        void Go(Step next)
        {
            step = next;
            frames = 0;
            stepStarted = GameTime.TimeSinceSceneLoad;
            log.Add($"{stepStarted:F2}s {next}");
        }

        host.OnFrame += h =>
        {
            var t = GameTime.TimeSinceSceneLoad;
            frames++;
            controller ??= GameManager.Instance?.LevelController;
            rig ??= (controller?.Lane as RigLane)?.Rig;
            if (rig is null || controller is null)
            {
                return;
            }
            var shooting = rig.ShootingController;
            furthest = MathF.Max(furthest, rig.Ball.Transform.Position.Z);
            switch (step)
            {
                case Step.Wait when controller.IsReady && controller.PlayerTurn && t > 3f:
                    ballStart = rig.BallScreenPosition;
                    slideStartX = rig.Ball.Position;
                    // Level with the ball's centre a drag slides it at full gain.
                    mouse.MoveTo(Root(ballStart + new Vector2(0f, 6f)));
                    h.Screenshot(Path.Combine(Folder, "1-waiting.png"));
                    Go(Step.SlidePress);
                    break;
                case Step.SlidePress when frames >= 3:
                    waiting = h.LastCapture;
                    mouse.Press();
                    Go(Step.Slide);
                    break;
                case Step.Slide when frames >= 3:
                    mouse.MoveTo(Root(ballStart + new Vector2(4f * (frames - 2), 6f)));
                    if (frames >= 20)
                    {
                        mouse.Release();
                        Go(Step.SlideRelease);
                    }
                    break;
                case Step.SlideRelease when frames >= 10:
                    slideEndX = rig.Ball.Position;
                    var ball = rig.BallScreenPosition;
                    var below = shooting.VerticalLimit * Screen.Height;
                    pullFrom = ball - new Vector2(0f, below + 14f);
                    // Full power is the target circle's depth; a little to the left curls the ball to the left.
                    pullTo = new Vector2(ball.X - 0.05f * Screen.Width, rig.ShootingUI.TargetPoint.Y);
                    mouse.MoveTo(Root(pullFrom));
                    h.Screenshot(Path.Combine(Folder, "2-slid.png"));
                    Go(Step.PullPress);
                    break;
                case Step.PullPress when frames >= 3:
                    mouse.Press();
                    Go(Step.Pull);
                    break;
                case Step.Pull when frames >= 2:
                    pulled |= shooting.CurrentState == ShootingController.ShootingState.Pulling;
                    var k = Math.Min(1f, (frames - 2) / 30f);
                    mouse.MoveTo(Root(Vector2.Lerp(pullFrom, pullTo, k)));
                    if (frames == 20)
                    {
                        h.Screenshot(Path.Combine(Folder, "3-pulling.png"));
                    }
                    if (k >= 1f)
                    {
                        Go(Step.Hold);
                    }
                    break;
                case Step.Hold:
                    if (frames == 6)
                    {
                        h.Screenshot(Path.Combine(Folder, "4-full-pull.png"));
                    }
                    if (frames == 7)
                    {
                        aiming = h.LastCapture;
                    }
                    // Released as a player would: once the needle swings through the middle.
                    if (frames > 8 && MathF.Abs(rig.PrecisionControl.Angle) < 2f)
                    {
                        log.Add($"release: needle {rig.PrecisionControl.Angle:F1}°, state {shooting.CurrentState}, target ready {rig.TargetCircle.Ready:F2}");
                        mouse.Release();
                        Go(Step.Rolling);
                    }
                    else if (frames > 400)
                    {
                        mouse.Release();
                        Go(Step.Done);
                    }
                    break;
                case Step.Rolling:
                    if (frames == 12)
                    {
                        h.Screenshot(Path.Combine(Folder, "5-rolling.png"));
                    }
                    if (frames == 40)
                    {
                        h.Screenshot(Path.Combine(Folder, "6-rolling-far.png"));
                    }
                    if (rig.Ball.LastHit != ThrowHit.None)
                    {
                        hitAt = t;
                        hit = rig.Ball.LastHit;
                        log.Add($"hit {rig.Ball.LastHit} at z {rig.Ball.Transform.Position.Z:F2}");
                        Go(Step.Impact);
                    }
                    else if (t - stepStarted > 8f)
                    {
                        Go(Step.Done);
                    }
                    break;
                case Step.Impact:
                    if (frames == 4)
                    {
                        h.Screenshot(Path.Combine(Folder, "7-impact.png"));
                    }
                    if (frames == 14)
                    {
                        h.Screenshot(Path.Combine(Folder, "8-pins-falling.png"));
                    }
                    if (standsAfter < 0 && t - hitAt > 0.7f)
                    {
                        standsAfter = rig.Pins.Stands.Count;
                        Go(Step.Done);
                    }
                    break;
                case Step.Done when frames >= 5:
                    Application.Quit();
                    break;
            }
        };

        try
        {
            host.Run(SceneNames.InGame, 3000);
        }
        finally
        {
            // Out of the way of the next window.
            mouse.Release();
            mouse.MoveTo(new Vector2(4000f, 4000f));
            Directory.Delete(dir, true);
        }

        var story = string.Join("; ", log);
        Assert.True(slideEndX - slideStartX > 0.05f, $"the drag did not slide the ball ({slideStartX} -> {slideEndX}): {story}");
        Assert.True(pulled, $"pressing below the ball did not start the pull: {story}");
        // The closed target circle glows yellow round the ghost ball at the bottom of the screen.
        var yellowBefore = Yellow(waiting!);
        var yellowAiming = Yellow(aiming!);
        Assert.True(yellowAiming > yellowBefore + 800, $"no target circle at full pull ({yellowBefore} -> {yellowAiming} yellow pixels)");
        Assert.True(furthest > 15f, $"the ball never rolled down the lane (furthest z {furthest:F2}): {story}");
        Assert.True(hit == ThrowHit.Pin, $"the ball reached {hit}, not the pins: {story}");
        Assert.InRange(standsAfter, 0, 9);
    }

    // Strong yellow in the lower third of the picture (rows run top first).
    private static int Yellow(Texture2D image)
    {
        var n = 0;
        for (var y = image.Height * 2 / 3; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                n += c.R > 0.85f && c.G > 0.75f && c.B < 0.35f ? 1 : 0;
            }
        }
        return n;
    }
}
