using System.Numerics;
using PinDuel.Demos;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

/// <summary>The lane drawn in a real window: the waiting ball on the wood, then the pins going down.</summary>
public class LaneWindowTests
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "pinduel-lane-window");

    [DisplayFact]
    public void TheWaitingBallSitsOnTheLaneAndThePinsFallWhenItArrives()
    {
        Directory.CreateDirectory(Folder);
        LaneRig? rig = null;
        SceneManager.Register("LaneWindow", () =>
        {
            LaneDemoScene.EnsureCatalog();
            rig = LaneSceneBuilder.Build(new LaneSceneOptions { BallId = 3 });
            LaneSandbox.Create(rig).NextBallDelay = 30f;
        });
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(Folder, "data"), Width = 540, Height = 960 });
        Texture2D? before = null;
        Texture2D? falling = null;
        Vector2 ballOnScreen = default;
        float hitAt = float.NaN;
        int phase = 0;
        host.OnFrame += h =>
        {
            if (rig is null)
            {
                return;
            }
            switch (phase)
            {
                case 0 when GameTime.TimeSinceSceneLoad > 2.6f:
                    ballOnScreen = rig.BallScreenPosition;
                    h.Screenshot(Path.Combine(Folder, "lane-before.png"));
                    phase = 1;
                    break;
                case 1:
                    before = h.LastCapture;
                    rig.ShootingController.Shoot(Vector3.UnitZ, 1.25f, 0f);
                    phase = 2;
                    break;
                case 2 when rig.Ball.LastHit != ThrowHit.None:
                    hitAt = GameTime.TimeSinceSceneLoad;
                    phase = 3;
                    break;
                case 3 when GameTime.TimeSinceSceneLoad > hitAt + 0.35f:
                    h.Screenshot(Path.Combine(Folder, "lane-pins-falling.png"));
                    phase = 4;
                    break;
                case 4:
                    falling = h.LastCapture;
                    phase = 5;
                    break;
                case 5:
                    Application.Quit();
                    break;
            }
        };

        host.Run("LaneWindow", 2000);

        Assert.NotNull(before);
        Assert.NotNull(falling);
        // Image rows run top first; the engine's screen y runs up.
        var ballPixel = before.GetPixel((int)ballOnScreen.X, before.Height - 1 - (int)ballOnScreen.Y);
        var besideBall = before.GetPixel((int)ballOnScreen.X + 150, before.Height - 1 - (int)ballOnScreen.Y + 40);
        Assert.True(IsWood(besideBall), $"lane beside the ball is {besideBall}");
        Assert.False(IsWood(ballPixel), $"the ball looks like wood: {ballPixel}");
        Assert.Equal(ThrowHit.Pin, rig!.Ball.LastHit);
        var bright = 0;
        for (var y = 0; y < falling.Height; y++)
        {
            for (var x = 0; x < falling.Width; x++)
            {
                var c = falling.GetPixel(x, y);
                bright += c.R > 0.8f && c.G > 0.8f && c.B > 0.8f ? 1 : 0;
            }
        }
        Assert.True(bright > 2000, $"only {bright} pin-white pixels in the close view of the deck");
    }

    [DisplayFact]
    public void TheBallDissolvesInThenTheTutorialAimingPiecesShow()
    {
        Directory.CreateDirectory(Folder);
        LaneRig? rig = null;
        Finger? finger = null;
        SceneManager.Register("LaneAiming", () =>
        {
            LaneDemoScene.EnsureCatalog();
            rig = LaneSceneBuilder.Build(new LaneSceneOptions { BallId = 5 });
            rig.Attach(new LaneTestContext { Ball = rig.Ball, ShootingController = rig.ShootingController, IsTutorial = true, IsGuideOn = true });
            var canvas = PinDuel.Engine.UI.Ui.Canvas("Tutorial Canvas");
            finger = Finger.Create(canvas.Transform);
            rig.Ball.Show(true);
        });
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(Folder, "data"), Width = 540, Height = 960 });
        var shots = new List<(string Name, float Cutoff)>();
        Texture2D? hidden = null, shown = null, aiming = null;
        Vector2 ball = default;
        int phase = 0;
        host.OnFrame += h =>
        {
            if (rig is null)
            {
                return;
            }
            var t = GameTime.TimeSinceSceneLoad;
            switch (phase)
            {
                case 0 when t > 0.1f:
                    ball = rig.BallScreenPosition;
                    h.Screenshot(Path.Combine(Folder, "appear-start.png"));
                    shots.Add(("start", rig.ShowEffect.Cutoff));
                    phase = 1;
                    break;
                case 1:
                    hidden = h.LastCapture;
                    phase = 2;
                    break;
                case 2 when t > 1.3f:
                    h.Screenshot(Path.Combine(Folder, "appear-middle.png"));
                    phase = 3;
                    break;
                case 3 when t > 3f:
                    h.Screenshot(Path.Combine(Folder, "appear-done.png"));
                    shots.Add(("done", rig.ShowEffect.Cutoff));
                    phase = 4;
                    break;
                case 4:
                    shown = h.LastCapture;
                    // The tutorial's pull, posed: needle, ghost, target circle, sling, guide and the hand.
                    rig.ShootingController.CurrentState = ShootingController.ShootingState.Pulling;
                    rig.PrecisionControl.Show();
                    rig.ShootingUI.ShowBallGhost();
                    rig.ShootingUI.PositionBallGhost(new Vector2(ball.X + 40f, 110f));
                    rig.ShootingUI.UpdateUI(0.85f, 0.12f, rig.Ball.Radius, 1f);
                    rig.BallGuide.Show(1.2f, 0.6f);
                    finger!.Animate(Finger.Vertical, 0f);
                    phase = 5;
                    break;
                case 5 when t > 3.6f:
                    h.Screenshot(Path.Combine(Folder, "aiming.png"));
                    phase = 6;
                    break;
                case 6:
                    aiming = h.LastCapture;
                    Application.Quit();
                    break;
            }
        };

        host.Run("LaneAiming", 2000);

        Assert.Equal([("start", 0f), ("done", 1f)], shots);
        var at = ((int)ball.X, hidden!.Height - 1 - (int)ball.Y);
        // The striped orange skin is strongly coloured; the lane and the glow of the effect behind it are not.
        var early = Saturation(hidden, at.Item1, at.Item2);
        var late = Saturation(shown!, at.Item1, at.Item2);
        Assert.True(early < 0.55f, $"the ball shows before it dissolves in ({early})");
        Assert.True(late > 0.6f, $"the ball is still missing once dissolved in ({late})");
        // The guide runs up the lane from the ball: yellow pixels above the ball that the plain lane did not have.
        var guide = 0;
        for (var y = 80; y < at.Item2 - 60; y++)
        {
            for (var x = 0; x < aiming!.Width; x++)
            {
                var c = aiming.GetPixel(x, y);
                var before = shown!.GetPixel(x, y);
                guide += c.R > 0.8f && c.G > 0.7f && c.B < 0.45f && !(before.R > 0.8f && before.G > 0.7f && before.B < 0.45f) ? 1 : 0;
            }
        }
        Assert.True(guide > 300, $"only {guide} guide pixels");
    }

    // The most orange pixel around a point.
    private static float Saturation(Texture2D image, int cx, int cy)
    {
        var best = 0f;
        for (var dy = -24; dy <= 24; dy += 6)
        {
            for (var dx = -24; dx <= 24; dx += 6)
            {
                var c = image.GetPixel(cx + dx, cy + dy);
                best = MathF.Max(best, c.R - c.B);
            }
        }
        return best;
    }

    private static bool IsWood(Color c) => c.R > 0.55f && c.R > c.G && c.G > c.B && c.B < 0.7f;
}
