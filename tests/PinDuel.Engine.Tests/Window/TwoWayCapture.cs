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

    /// <summary>
    /// The stage of a scene of still surfaces: the lane's ambient light, a camera at <paramref name="cameraAt"/> looking
    /// at <paramref name="lookAt"/> (also where baked reflections are seen from), and a sun.
    /// </summary>
    /// <param name="cameraAt">Where the camera is.</param>
    /// <param name="lookAt">What it looks at.</param>
    /// <param name="sunIntensity">How bright the sun is.</param>
    public static void Stage(Vector3 cameraAt, Vector3 lookAt, float sunIntensity)
    {
        RenderSettings.AmbientSkyColor = new Color(0.36f, 0.4f, 0.52f);
        RenderSettings.AmbientGroundColor = new Color(0.2f, 0.17f, 0.15f);
        var camera = GameObject.Create<Camera>("Camera", null, cameraAt);
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        camera.Transform.LookAt(lookAt);
        Graphics.BakeViewpoint = camera.Transform.Position;
        var sun = GameObject.Create<Light>("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.25f, 0.95f, 0f);
        sun.Intensity = sunIntensity;
    }

    /// <summary>A matt surface (a bake leaves highlights out) marked as standing still.</summary>
    /// <param name="name">Its object's name.</param>
    /// <param name="mesh">What it draws.</param>
    /// <param name="material">Its material, made matt and still here.</param>
    /// <param name="at">Where it is.</param>
    /// <param name="rotation">How it is turned; null: not at all.</param>
    public static void Still(string name, Mesh mesh, Material material, Vector3 at, Quaternion? rotation = null)
    {
        material.SetFloat("_Specular", 0f);
        material.StaticLighting = true;
        var r = GameObject.Create<MeshRenderer>(name, null, at);
        r.Transform.Rotation = rotation ?? Quaternion.Identity;
        r.Mesh = mesh;
        r.Material = material;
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
