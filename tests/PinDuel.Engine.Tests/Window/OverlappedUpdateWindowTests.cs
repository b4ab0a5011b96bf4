using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Window;

/// <summary>
/// With the next frame's update run while the last frame is shaded, every picture shown is still its own frame's:
/// a 3D view and a UI-only screen (kept in a picture of its own) that change colour every frame.
/// </summary>
public sealed class OverlappedUpdateWindowTests
{
    [DisplayFact]
    public void Each_picture_shows_its_own_frame_while_the_next_update_runs()
    {
        foreach (var withCamera in new[] { true, false })
        {
            var (wrong, checkedFrames) = Run(withCamera);
            Assert.True(checkedFrames >= 8, $"only {checkedFrames} frames captured (camera: {withCamera})");
            Assert.True(wrong.Count == 0, $"pictures of another frame (camera: {withCamera}): {string.Join("; ", wrong)}");
        }
    }

    private static (List<string> Wrong, int Checked) Run(bool withCamera)
    {
        PinDuel.Engine.UI.Image? square = null;
        Camera? camera = null;
        SceneManager.Register("Overlapped", () =>
        {
            if (withCamera)
            {
                camera = GameObject.Create<Camera>("Camera");
            }
            var canvas = PinDuel.Engine.UI.Ui.Canvas("Canvas");
            square = PinDuel.Engine.UI.Ui.Image("Square", canvas.Transform, Color.White);
            square.RectTransform.SizeDelta = new Vector2(120, 120);
        });
        var dir = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(dir, "data"), Width = 320, Height = 480 },
            new WindowOptions { SkipUnchangedFrames = true });
        var wrong = new List<string>();
        var done = 0;
        var frame = 0;
        int? shot = null;
        host.OnFrame += h =>
        {
            if (shot is { } k && h.LastCapture is { } capture)
            {
                // The view's background was set in frame k; the UI was laid out before that frame's hook ran, so its
                // square has the colour set in frame k - 1.
                var centre = capture.GetPixel(capture.Width / 2, capture.Height / 2);
                if (!Near(centre, SquareColour(k - 1)))
                {
                    wrong.Add($"frame {k}: square {centre}, meant {SquareColour(k - 1)}");
                }
                if (withCamera && !Near(capture.GetPixel(10, 10), Background(k)))
                {
                    wrong.Add($"frame {k}: background {capture.GetPixel(10, 10)}, meant {Background(k)}");
                }
                done++;
                shot = null;
            }
            frame++;
            square!.Color = SquareColour(frame);
            if (camera is not null)
            {
                camera.BackgroundColor = Background(frame);
            }
            if (frame > 3 && frame % 3 == 0)
            {
                shot = frame;
                h.Screenshot(Path.Combine(dir, "overlapped.png"));
            }
        };
        Graphics.OverlapUpdate = true;
        try
        {
            host.Run("Overlapped", 40);
        }
        finally
        {
            Graphics.OverlapUpdate = null;
        }
        return (wrong, done);
    }

    private static Color SquareColour(int frame) => new((frame % 5) / 4f, 1f - (frame % 3) / 2f, 0.5f);

    private static Color Background(int frame) => new(0.2f, (frame % 4) / 3f, 1f - (frame % 5) / 4f);

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.06f && MathF.Abs(a.G - b.G) < 0.06f && MathF.Abs(a.B - b.B) < 0.06f;
}
