using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Window;

/// <summary>
/// Frames drawn on the kept picture of what stands still look like frames that draw everything: a lit floor, a
/// wall and a post that stand still, a ball that moves every frame behind the post and in front of the wall. One
/// window, the same scene drawn with and without the kept picture, also right after the camera moves and right
/// after a still thing's colour changes.
/// </summary>
public sealed class StillWorldWindowTests
{
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");
    private static readonly Vector3 CameraA = new(0f, 1.6f, -3.5f);
    private static readonly Vector3 CameraB = new(0.4f, 1.3f, -3.1f);

    [DisplayFact]
    public void Frames_on_the_kept_still_world_match_frames_that_draw_everything()
    {
        Directory.CreateDirectory(Shots);
        SceneManager.Register("StillWorld", Build);
        var shots = new Dictionary<string, Texture2D?>();
        var fromStill = new Dictionary<string, bool>();
        string? pending = null;
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(Shots, "data"), Width = 360, Height = 360 });
        var frame = 0;
        host.OnFrame += h =>
        {
            frame++;
            if (pending is not null)
            {
                shots[pending] = h.LastCapture;
                fromStill[pending] = h.LastFrameFromStillWorld;
                pending = null;
            }
            // The ball is never still: it steps sideways and back, at the same place on every odd frame.
            GameObject.Find("Ball")!.Transform.Position = new Vector3(frame % 2 == 1 ? 0.15f : 0.35f, 0.45f, 1.2f);
            var camera = GameObject.Find("Camera")!.Transform;
            switch (frame)
            {
                case 3:
                    Take(h, "drawn A");
                    break;
                case 5:
                    WindowSceneRenderer.KeepsStillWorld = true;
                    break;
                case 13:
                    Take(h, "kept A");
                    break;
                case 15:
                    camera.Position = CameraB;
                    camera.LookAt(new Vector3(0f, 0.4f, 1.4f));
                    Take(h, "kept B, moved");
                    break;
                case 23:
                    Take(h, "kept B");
                    break;
                case 25:
                    Post().Color = new Color(0.9f, 0.2f, 0.6f);
                    Take(h, "kept C, recoloured");
                    break;
                case 27:
                    WindowSceneRenderer.KeepsStillWorld = false;
                    Take(h, "drawn C");
                    break;
                case 29:
                    Post().Color = new Color(0.35f, 0.8f, 0.4f);
                    Take(h, "drawn B");
                    break;
                case 31:
                    Application.Quit();
                    break;
            }
        };
        void Take(WindowHost h, string name)
        {
            pending = name;
            h.Screenshot(Path.Combine(Shots, $"still-{name.Replace(' ', '-').Replace(",", "", StringComparison.Ordinal)}.png"));
        }
        WindowSceneRenderer.KeepsStillWorld = false;
        try
        {
            host.Run("StillWorld", 60);
        }
        finally
        {
            WindowSceneRenderer.KeepsStillWorld = true;
        }

        Assert.Equal(7, shots.Count);
        Assert.True(fromStill["kept A"] && fromStill["kept B"], "the frames meant to start from the kept picture did not");
        Assert.False(fromStill["kept B, moved"], "the frame after the camera moved started from the old view's picture");
        foreach (var (kept, drawn) in new[] { ("kept A", "drawn A"), ("kept B, moved", "drawn B"), ("kept B", "drawn B"), ("kept C, recoloured", "drawn C") })
        {
            var (worst, at) = PixelDifference.Worst(shots[kept]!, shots[drawn]!);
            Assert.True(worst <= 2f / 255f, $"\"{kept}\" differs from \"{drawn}\" by {worst * 255:0} of 255 at {at} (shots in {Shots})");
        }
        // The comparisons mean something: the camera's move and the new colour show.
        Assert.True(PixelDifference.Worst(shots["drawn A"]!, shots["drawn B"]!).Worst > 0.2f, "moving the camera changed nothing");
        Assert.True(PixelDifference.Worst(shots["drawn B"]!, shots["drawn C"]!).Worst > 0.2f, "the post's new colour does not show");
    }

    private static Material Post() => GameObject.Find("Post")!.GetComponent<MeshRenderer>()!.Material!;

    private static void Build()
    {
        RenderSettings.AmbientSkyColor = new Color(0.4f, 0.42f, 0.5f);
        RenderSettings.AmbientGroundColor = new Color(0.2f, 0.17f, 0.15f);
        var camera = GameObject.Create<Camera>("Camera", null, CameraA);
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 1.4f));
        var sun = GameObject.Create<Light>("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0f);
        sun.Intensity = 0.7f;
        var lamp = GameObject.Create<Light>("Lamp", null, new Vector3(0.5f, 1.4f, 0.6f));
        lamp.Type = LightType.Point;
        lamp.Intensity = 0.9f;
        lamp.Range = 3f;

        var floor = new Material("Lit", "floor") { MainTexture = ProceduralTextures.DefaultNoise };
        floor.SetFloat("_Glossiness", 0.9f);
        floor.SetFloat("_Specular", 0.6f);
        Solid("Floor", MeshFactory.Plane(8f, 10f, 4, 5), floor, new Vector3(0f, 0f, 2f));
        Solid("Wall", MeshFactory.Box(new Vector3(8f, 3f, 0.2f)), new Material("Lit", "wall") { Color = new Color(0.6f, 0.6f, 0.68f) },
            new Vector3(0f, 1.5f, 2.4f));
        // In front of the moving ball: without the kept depth the ball would paint over it.
        Solid("Post", MeshFactory.Box(new Vector3(0.2f, 1.2f, 0.2f)), new Material("Lit", "post") { Color = new Color(0.35f, 0.8f, 0.4f) },
            new Vector3(0.05f, 0.6f, 0.5f));
        var ball = new Material("Lit", "ball") { Color = new Color(0.2f, 0.35f, 0.9f) };
        ball.SetFloat("_Glossiness", 0.85f);
        Solid("Ball", MeshFactory.Sphere(0.45f), ball, new Vector3(0.15f, 0.45f, 1.2f));
    }

    private static void Solid(string name, Mesh mesh, Material material, Vector3 at)
    {
        var r = GameObject.Create<MeshRenderer>(name, null, at);
        r.Mesh = mesh;
        r.Material = material;
    }
}
