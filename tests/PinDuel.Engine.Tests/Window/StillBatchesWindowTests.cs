using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Window;

/// <summary>
/// Still surfaces merged into few draws look as they do drawn one by one: a textured floor and a rug of the same
/// texture in another colour and tiling, a wall and a post of another colour, three lamps that take no light (one in
/// another colour) and a fourth behind the camera, which the merged draw leaves out, and a ball that stays a draw of its own. One window, drawn merged and unmerged, also on the frame
/// right after the post moves and the rug changes colour, and once both have settled into their batches again.
/// </summary>
public sealed class StillBatchesWindowTests
{
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");

    [DisplayFact]
    public void Merged_still_surfaces_draw_the_picture_of_the_unmerged_ones()
    {
        Directory.CreateDirectory(Shots);
        SceneManager.Register("StillBatches", Build);
        var shots = new Dictionary<string, Texture2D?>();
        var batches = new Dictionary<string, (int Batches, int Members, int Builds)>();
        string? pending = null;
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(Shots, "data"), Width = 400, Height = 400 });
        var settled = StillBatches.SettleFrames + 2;
        var steps = new (int Frame, Action<WindowHost> Do)[]
        {
            (3, h => Take(h, "apart")),
            (4, _ => Graphics.MergeStaticLighting = true),
            (4 + settled, h => Take(h, "merged")),
            (6 + settled, h =>
            {
                GameObject.Find("Post")!.Transform.Position += new Vector3(-0.9f, 0f, 0.3f);
                Material("Rug").Color = new Color(0.3f, 0.45f, 0.75f);
                Take(h, "merged, just changed");
            }),
            (6 + 2 * settled, h => Take(h, "merged, changed")),
            (7 + 2 * settled, _ => Graphics.MergeStaticLighting = false),
            (9 + 2 * settled, h => Take(h, "apart, changed")),
        };
        var frame = 0;
        host.OnFrame += h =>
        {
            frame++;
            if (pending is not null)
            {
                (shots[pending], batches[pending]) = (h.LastCapture, WindowSceneRenderer.LastBatches);
                pending = null;
            }
            foreach (var (at, action) in steps)
            {
                if (at == frame)
                {
                    action(h);
                }
            }
            if (frame == 11 + 2 * settled)
            {
                Application.Quit();
            }
        };
        void Take(WindowHost h, string name)
        {
            pending = name;
            h.Screenshot(Path.Combine(Shots, $"batches-{name.Replace(' ', '-').Replace(",", "", StringComparison.Ordinal)}.png"));
        }
        (Graphics.BakeStaticLighting, Graphics.MergeStaticLighting) = (true, false);
        try
        {
            host.Run("StillBatches", 80);
        }
        finally
        {
            (Graphics.BakeStaticLighting, Graphics.MergeStaticLighting) = (null, null);
        }

        Assert.Equal(5, shots.Count);
        // Floor and rug, wall and post, the four lamps; the two that changed are drawn alone until they settle.
        Assert.Equal(0, batches["apart"].Members);
        Assert.Equal((3, 8), (batches["merged"].Batches, batches["merged"].Members));
        Assert.Equal((3, 6), (batches["merged, just changed"].Batches, batches["merged, just changed"].Members));
        Assert.Equal((3, 8), (batches["merged, changed"].Batches, batches["merged, changed"].Members));
        Assert.True(batches["merged, changed"].Builds > batches["merged"].Builds, "the batches were not made again after the change");
        foreach (var (merged, apart) in new[] { ("merged", "apart"), ("merged, just changed", "apart, changed"), ("merged, changed", "apart, changed") })
        {
            var (worst, at) = PixelDifference.Worst(shots[merged]!, shots[apart]!);
            Assert.True(worst <= 3f / 255f, $"\"{merged}\" differs from \"{apart}\" by {worst * 255:0} of 255 at {at} (shots in {Shots})");
        }
        // The comparisons mean something: the post's move and the rug's colour show.
        Assert.True(PixelDifference.Worst(shots["apart"]!, shots["apart, changed"]!).Worst > 0.2f, "the change does not show");
    }

    private static Material Material(string name) => GameObject.Find(name)!.GetComponent<MeshRenderer>()!.Material!;

    private static void Build()
    {
        TwoWayCapture.Stage(new Vector3(0f, 1.8f, -3.5f), new Vector3(0f, 0.4f, 1.5f), 0.6f);
        TwoWayCapture.Lamp(new Vector3(0.3f, 1.4f, 0.8f), new Color(1f, 0.9f, 0.6f), 1.4f, 3.5f);

        var noise = ProceduralTextures.DefaultNoise;
        TwoWayCapture.Still("Floor", MeshFactory.Plane(8f, 10f, 4, 5), new Material("Lit", "floor") { MainTexture = noise, Color = new Color(0.5f, 0.46f, 0.42f) },
            new Vector3(0f, 0f, 2f));
        var rug = new Material("Lit", "rug") { MainTexture = noise, Color = new Color(0.7f, 0.25f, 0.3f), MainTextureScale = new Vector2(3f, 2f) };
        TwoWayCapture.Still("Rug", MeshFactory.Plane(1.6f, 1f), rug, new Vector3(-1.2f, 0.01f, 0.6f));
        var wall = new Material("Lit", "wall") { Color = new Color(0.6f, 0.6f, 0.66f) };
        wall.SetFloat("_Reflect", 0.3f);
        TwoWayCapture.Still("Wall", MeshFactory.Box(new Vector3(8f, 3f, 0.2f)), wall, new Vector3(0f, 1.5f, 3.5f));
        TwoWayCapture.Still("Post", MeshFactory.Box(new Vector3(0.25f, 1.2f, 0.25f)), new Material("Lit", "post") { Color = new Color(0.35f, 0.8f, 0.4f) },
            new Vector3(0.6f, 0.6f, 1.2f));
        var lamp = new Material("Unlit", "lamp") { Color = new Color(1f, 0.93f, 0.8f) };
        var warm = new Material("Unlit", "warm lamp") { Color = new Color(1f, 0.5f, 0.3f) };
        for (var i = 0; i < 3; i++)
        {
            TwoWayCapture.Still($"Lamp {i}", MeshFactory.Cylinder(0.12f, 0.05f, 16), i == 2 ? warm : lamp, new Vector3(-1.2f + 1.2f * i, 2.4f, 2.5f));
        }
        TwoWayCapture.Still("Lamp behind", MeshFactory.Cylinder(0.12f, 0.05f, 16), lamp, new Vector3(0.6f, 2.4f, -6f));

        var ball = GameObject.Create<MeshRenderer>("Ball", null, new Vector3(-0.4f, 0.4f, 1.4f));
        ball.Mesh = MeshFactory.Sphere(0.4f);
        ball.Material = new Material("Lit", "ball") { Color = new Color(0.2f, 0.35f, 0.9f) };
    }
}
