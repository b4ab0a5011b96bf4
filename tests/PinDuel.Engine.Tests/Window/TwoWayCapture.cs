using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Window;

/// <summary>One scene in one window, captured once after one switch and once after another, for comparing the two ways.</summary>
internal static class TwoWayCapture
{
    public static readonly string Shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");

    /// <summary>
    /// Runs <paramref name="build"/> as scene <paramref name="scene"/> in a 400 × 400 window: the frame after
    /// <paramref name="first"/> and the frame after <paramref name="second"/> are captured (and written to the two
    /// shots), with what <paramref name="sample"/> reads right after each; <paramref name="restore"/> runs at the end.
    /// </summary>
    /// <param name="scene">The scene's name.</param>
    /// <param name="build">Its builder.</param>
    /// <param name="first">The switch for the first picture, and its file name in <see cref="Shots"/>.</param>
    /// <param name="second">The switch for the second picture, and its file name.</param>
    /// <param name="restore">Puts the switches back.</param>
    /// <param name="sample">Read after each picture is drawn.</param>
    public static (Texture2D First, Texture2D Second, int SampleFirst, int SampleSecond) Run(string scene, Action build,
        (Action Switch, string Shot) first, (Action Switch, string Shot) second, Action restore, Func<int>? sample = null)
    {
        Directory.CreateDirectory(Shots);
        SceneManager.Register(scene, build);
        Texture2D? a = null, b = null;
        var (sa, sb) = (-1, -1);
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(Shots, "data"), Width = 400, Height = 400 });
        var frame = 0;
        host.OnFrame += h =>
        {
            switch (++frame)
            {
                case 3:
                    first.Switch();
                    h.Screenshot(Path.Combine(Shots, first.Shot));
                    break;
                case 5:
                    (a, sa) = (h.LastCapture, sample?.Invoke() ?? 0);
                    second.Switch();
                    h.Screenshot(Path.Combine(Shots, second.Shot));
                    break;
                case 7:
                    (b, sb) = (h.LastCapture, sample?.Invoke() ?? 0);
                    Application.Quit();
                    break;
            }
        };
        try
        {
            host.Run(scene, 30);
        }
        finally
        {
            restore();
        }
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        return (a, b, sa, sb);
    }

    /// <summary>A point light of the scene being built.</summary>
    /// <param name="at">Where it is.</param>
    /// <param name="color">Its colour.</param>
    /// <param name="intensity">How bright it is.</param>
    /// <param name="range">Where it has faded to nothing.</param>
    public static void Lamp(Vector3 at, Color color, float intensity, float range)
    {
        var lamp = GameObject.Create<Light>("Lamp", null, at);
        lamp.Type = LightType.Point;
        lamp.Color = color;
        lamp.Intensity = intensity;
        lamp.Range = range;
    }
}
