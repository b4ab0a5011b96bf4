using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using Texture2D = PinDuel.Engine.Rendering.Texture2D;
using PinDuel.Lane;
using PinDuel.Match;
using PinDuel.Profile;
using PinDuel.Scenes;

namespace PinDuel.Tests.Window;

/// <summary>
/// The match scene in a real window, played with a mouse moved and clicked through the X server: slide the waiting
/// ball, pull below it for power with a sideways offset for curl, release while the needle points ahead.
/// </summary>
public sealed class MatchMouseWindowTests
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "pinduel-match-window");

    [XPointerFact]
    public void A_mouse_slides_the_ball_pulls_aims_and_throws_it_into_the_pins()
    {
        Directory.CreateDirectory(Folder);
        var dir = Directory.CreateTempSubdirectory("pinduel-match-window-").FullName;
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            // The match screen would hold the first match for the data notice.
            r.GDPRWasAccepted = true;
        });
        using var mouse = XPointer.Open();
        SceneCatalog.RegisterAll();
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, Width = 540, Height = 960, SystemLanguage = "en" });
        var log = new List<string>();
        LaneRig? rig = null;
        Vector2 ballStart = default, pullFrom = default, pullTo = default;
        float slideStartX = 0f, slideEndX = float.NaN, hitAt = float.NaN, furthest = 0f;
        var pulled = false;
        var hit = ThrowHit.None;
        Texture2D? waiting = null, aiming = null;
        var standsAfter = -1;

        void Shot(string name) => host.Screenshot(Path.Combine(Folder, name));

        var steps = new WindowSteps(mouse, host)
            .WaitUntil("the player's turn, ball waiting", () =>
            {
                var controller = GameManager.Instance?.LevelController;
                rig = (controller?.Lane as RigLane)?.Rig;
                return rig is not null && controller!.IsReady && controller.PlayerTurn && GameTime.TimeSinceSceneLoad > 3f;
            }, 45 * 60)
            .Do("look at the waiting ball", () =>
            {
                ballStart = rig!.BallScreenPosition;
                slideStartX = rig.Ball.Position;
                Shot("1-waiting.png");
            })
            // Level with the ball's centre a drag slides it at full gain.
            .MoveTo("point at the ball", () => ballStart + new Vector2(0f, 6f))
            .Wait(3)
            .Do("keep the picture before aiming", () => waiting = host.LastCapture)
            .Press("press on the ball")
            .Wait(3)
            .Drag("slide it to the right", () => ballStart + new Vector2(72f, 6f), 18)
            .Release("let go of the ball")
            .Wait(10)
            .Do("see where it went and aim the pull", () =>
            {
                slideEndX = rig!.Ball.Position;
                var ball = rig.BallScreenPosition;
                pullFrom = ball - new Vector2(0f, rig.ShootingController.VerticalLimit * Screen.Height + 14f);
                // Full power is the target circle's depth; a little to the left curls the ball to the left.
                pullTo = new Vector2(ball.X - 0.05f * Screen.Width, rig.ShootingUI.TargetPoint.Y);
                Shot("2-slid.png");
            })
            .MoveTo("point below the ball", () => pullFrom)
            .Wait(3)
            .Press("press below the ball")
            .Wait(2)
            .Drag("pull down and a little to the left", () => Vector2.Lerp(pullFrom, pullTo, 0.6f), 18)
            .Do("the pull has begun", () =>
            {
                pulled = rig!.ShootingController.CurrentState == ShootingController.ShootingState.Pulling;
                Shot("3-pulling.png");
            })
            .Drag("pull to full power", () => pullTo, 12)
            .Wait(6)
            .Do("look at the full pull", () => Shot("4-full-pull.png"))
            .Wait(1)
            .Do("keep the aiming picture", () => aiming = host.LastCapture)
            // Released as a player would: once the needle swings through the middle.
            .WaitUntil("the needle points ahead", () => MathF.Abs(rig!.PrecisionControl.Angle) < 2f, 400)
            .Do("note the release", () => log.Add($"release: needle {rig!.PrecisionControl.Angle:F1}°, state {rig.ShootingController.CurrentState}, target ready {rig.TargetCircle.Ready:F2}"))
            .Release("let go")
            .WaitUntil("the ball reaches something", f =>
            {
                if (f is 12 or 40)
                {
                    Shot(f == 12 ? "5-rolling.png" : "6-rolling-far.png");
                }
                return rig!.Ball.LastHit != ThrowHit.None;
            }, 8 * 60)
            .Do("note the hit", () =>
            {
                (hit, hitAt) = (rig!.Ball.LastHit, GameTime.TimeSinceSceneLoad);
                log.Add($"hit {hit} at z {rig.Ball.Transform.Position.Z:F2}");
            })
            .Wait(4)
            .Do("look at the impact", () => Shot("7-impact.png"))
            .Wait(10)
            .Do("look at the pins falling", () => Shot("8-pins-falling.png"))
            // Counted just before the controller's count, which clears the fallen pins.
            .WaitUntil("the pins have settled", () => GameTime.TimeSinceSceneLoad - hitAt > 0.7f, 120)
            .Do("count the standing pins", () => standsAfter = rig!.Pins.Stands.Count)
            .Wait(5);

        host.OnFrame += _ =>
        {
            if (rig is not null)
            {
                furthest = MathF.Max(furthest, rig.Ball.Transform.Position.Z);
            }
            steps.Frame();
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
        steps.AssertFinished();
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
