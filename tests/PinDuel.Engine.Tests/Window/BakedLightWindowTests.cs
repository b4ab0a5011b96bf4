using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Window;

/// <summary>
/// Surfaces whose light is baked into their vertices draw the picture the lit shader draws for them: a floor in cells
/// of 2 m in the pools of two lamps (so the bake must cut it finer), a wall with a sky reflection seen from the camera, and
/// a two-sided panel turned away from the camera with a lamp on the camera's side (its back face is what is lit). A
/// moving-kind ball stays shaded.
/// </summary>
public sealed class BakedLightWindowTests
{
    [DisplayFact]
    public void Baked_still_surfaces_match_the_lit_shader_in_one_window()
    {
        // Each surface its own draw: merging them is another test's.
        Graphics.MergeStaticLighting = false;
        var (shaded, baked, shadedBakes, bakes) = TwoWayCapture.Run("BakedLight", Build,
            (() => Graphics.BakeStaticLighting = false, "baked-off.png"), (() => Graphics.BakeStaticLighting = true, "baked-on.png"),
            () => (Graphics.BakeStaticLighting, Graphics.MergeStaticLighting) = (null, null), () => WindowSceneRenderer.BakedDraws);
        // The floor, the wall and the panel, and not the ball; none while switched off.
        Assert.Equal((0, 3), (shadedBakes, bakes));

        // The vertices carry the light to within a few 255ths (11 at worst here, where a lamp's pool bends most
        // sharply); only a few edge pixels may land further apart.
        var off = 0;
        var (worst, at) = (0f, (0, 0));
        for (var y = 0; y < shaded.Height; y++)
        {
            for (var x = 0; x < shaded.Width; x++)
            {
                var d = Difference(shaded.GetPixel(x, y), baked.GetPixel(x, y));
                off += d > 12f / 255f ? 1 : 0;
                (worst, at) = d > worst ? (d, (x, y)) : (worst, at);
            }
        }
        Assert.True(off < shaded.Width * shaded.Height / 2000,
            $"{off} pixels differ by more than 12/255, the worst by {worst * 255:0} at {at} (shots in {TwoWayCapture.Shots})");
        // A picture worth comparing: the lamp's pool and the lit back of the panel are well above what is left dark.
        Assert.True(Luma(baked.GetPixel(PoolX, PoolY)) > Luma(baked.GetPixel(DarkX, DarkY)) + 0.1f,
            $"no lamp pool: {baked.GetPixel(PoolX, PoolY)} against {baked.GetPixel(DarkX, DarkY)}");
    }

    private const int PoolX = 240;
    private const int PoolY = 330;
    private const int DarkX = 30;
    private const int DarkY = 395;

    private static void Build()
    {
        TwoWayCapture.Stage(new Vector3(0f, 2f, -4f), new Vector3(0f, 0.3f, 1.5f), 0.5f);
        Lamp(new Vector3(0.2f, 1.4f, 0.6f), new Color(1f, 0.9f, 0.6f), 4f);
        Lamp(new Vector3(1.3f, 1.1f, 3.6f), new Color(0.4f, 0.7f, 1f), 2.5f);
        // On the camera's side of the panel, which shows the camera its back.
        Lamp(new Vector3(-1.7f, 1.6f, 1.7f), new Color(1f, 0.6f, 0.4f), 3f);

        TwoWayCapture.Still("Floor", MeshFactory.Plane(8f, 12f, 4, 6), new Material("Lit", "floor") { MainTexture = ProceduralTextures.DefaultNoise, Color = new Color(0.45f, 0.42f, 0.4f) },
            new Vector3(0f, 0f, 2f));
        var wall = new Material("Lit", "wall") { Color = new Color(0.6f, 0.6f, 0.65f) };
        wall.SetFloat("_Reflect", 0.3f);
        TwoWayCapture.Still("Wall", MeshFactory.Box(new Vector3(10f, 3f, 0.2f)), wall, new Vector3(0f, 1.5f, 8f));
        var panel = new Material("Lit", "panel") { Color = new Color(0.8f, 0.75f, 0.7f), Cull = CullMode.Off };
        // Its front faces away from the camera, half turned to the side.
        TwoWayCapture.Still("Panel", MeshFactory.Quad(1.6f, 1.2f), panel, new Vector3(-1.2f, 0.8f, 3f), Quaternion.CreateFromYawPitchRoll(MathF.PI + 0.5f, 0f, 0f));

        var ball = GameObject.Create<MeshRenderer>("Ball", null, new Vector3(0.8f, 0.5f, 1.5f));
        ball.Mesh = MeshFactory.Sphere(0.5f);
        ball.Material = new Material("Lit", "ball") { Color = new Color(0.2f, 0.35f, 0.9f) };
    }

    private static void Lamp(Vector3 at, Color color, float range) => TwoWayCapture.Lamp(at, color, 1.6f, range);

    private static float Difference(Color p, Color q) =>
        MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B)));

    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
