using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Window;

/// <summary>
/// Coarse copies of meshes drawn where they show small look like the meshes themselves: textured, lit lathed posts and
/// spheres at the far end of a floor (a few dozen pixels each) and one sphere up close, which keeps its own mesh.
/// </summary>
public sealed class CoarseMeshWindowTests
{
    private const int FarThings = 6;

    [DisplayFact]
    public void Far_things_drawn_coarse_look_like_their_meshes_and_near_ones_keep_theirs()
    {
        var (full, coarse, fullDraws, coarseDraws) = TwoWayCapture.Run("CoarseMeshes", Build,
            (() => Graphics.CoarseMeshes = false, "coarse-off.png"), (() => Graphics.CoarseMeshes = true, "coarse-on.png"),
            () => Graphics.CoarseMeshes = null, () => WindowSceneRenderer.CoarseDraws);

        Assert.Equal(0, fullDraws);
        Assert.Equal(FarThings, coarseDraws);
        // Only the outline may move by a fraction of a pixel: a pixel on it can flip, little else may change.
        var (changed, shown) = (0, 0);
        for (var y = 0; y < full.Height; y++)
        {
            for (var x = 0; x < full.Width; x++)
            {
                var (p, q) = (full.GetPixel(x, y), coarse.GetPixel(x, y));
                shown += p.R > 0.3f ? 1 : 0;
                changed += MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B))) > 24f / 255f ? 1 : 0;
            }
        }
        Assert.True(shown > 2000, $"the things hardly show ({shown} bright pixels; shots in {TwoWayCapture.Shots})");
        Assert.True(changed < 24, $"{changed} pixels differ by more than 24/255 (shots in {TwoWayCapture.Shots})");
    }

    private static void Build()
    {
        TwoWayCapture.Stage(new Vector3(0f, 1.2f, -2f), new Vector3(0f, 0.3f, 6f), 0.6f);
        TwoWayCapture.Lamp(new Vector3(0.4f, 1.2f, 9f), new Color(1f, 0.85f, 0.7f), 1.6f, 4f);
        TwoWayCapture.Lamp(new Vector3(-0.8f, 0.8f, 0.5f), new Color(0.6f, 0.8f, 1f), 1.4f, 3f);
        var floor = new Material("Lit", "floor") { Color = new Color(0.25f, 0.22f, 0.2f) };
        Place("Floor", MeshFactory.Plane(6f, 16f), null, floor, new Vector3(0f, 0f, 6f));
        Vector2[] profile = [new(0.06f, 0f), new(0.09f, 0.08f), new(0.1f, 0.16f), new(0.05f, 0.3f), new(0.04f, 0.34f), new(0.06f, 0.42f), new(0f, 0.46f)];
        var post = Shiny(new Color(0.95f, 0.9f, 0.85f));
        var ball = Shiny(new Color(0.9f, 0.4f, 0.3f));
        for (var i = 0; i < FarThings / 2; i++)
        {
            var x = (i - 1) * 0.35f;
            Place("Post", MeshFactory.Lathe(profile, 28), MeshFactory.Lathe(profile, 10), post, new Vector3(x, 0f, 9f + i * 0.3f));
            Place("Ball", MeshFactory.Sphere(0.11f, 48, 24), MeshFactory.Sphere(0.11f, 24, 12), ball, new Vector3(x + 0.15f, 0.11f, 8f));
        }
        // Near the camera: far larger than the switch, so it keeps its own mesh.
        Place("Near Ball", MeshFactory.Sphere(0.11f, 48, 24), MeshFactory.Sphere(0.11f, 6, 3), ball, new Vector3(-0.25f, 0.6f, -1.2f));
    }

    private static Material Shiny(Color color)
    {
        var m = new Material("Lit", "shiny") { Color = color, MainTexture = ProceduralTextures.DefaultNoise };
        m.SetFloat("_Glossiness", 0.8f);
        m.SetFloat("_Specular", 0.7f);
        m.SetFloat("_Reflect", 0.2f);
        return m;
    }

    private static void Place(string name, Mesh mesh, Mesh? coarse, Material material, Vector3 at)
    {
        var r = GameObject.Create<MeshRenderer>(name, null, at);
        r.Mesh = mesh;
        r.CoarseMesh = coarse;
        r.Material = material;
    }
}
