using System.Numerics;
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

    private static bool IsWood(Color c) => c.R > 0.55f && c.R > c.G && c.G > c.B && c.B < 0.7f;
}
