using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Window;

/// <summary>
/// The builds of the lit shader that hold only what a material uses draw the picture the full shader draws: a
/// floor in the pools of two lamps (a third lamp out of everyone's reach), a glossy ball with sky reflection and a
/// rim, a dull box, a matt block without highlights and a wall far enough for fog.
/// </summary>
public sealed class LitBuildWindowTests
{
    [DisplayFact]
    public void Lit_builds_per_material_draw_what_the_full_shader_draws()
    {
        // One window, the same scene: a frame with every term in every material, then one with the builds.
        var (full, built, _, _) = TwoWayCapture.Run("LitBuilds", Build, (() => WindowSceneRenderer.Variants = false, "lit-full.png"),
            (() => WindowSceneRenderer.Variants = true, "lit-builds.png"), () => WindowSceneRenderer.Variants = true);

        var (worst, at) = PixelDifference.Worst(full, built);
        Assert.True(worst <= 3f / 255f, $"the builds differ by {worst * 255:0} of 255 at {at} (shots in {TwoWayCapture.Shots})");
        // A picture worth comparing: the lamp's pool lights the floor well above the floor far from it.
        Assert.True(Luma(full.GetPixel(200, 330)) > Luma(full.GetPixel(70, 390)) + 0.1f,
            $"no lamp pool: {full.GetPixel(200, 330)} against {full.GetPixel(70, 390)}");
    }

    private static void Build()
    {
        RenderSettings.AmbientSkyColor = new Color(0.36f, 0.4f, 0.52f);
        RenderSettings.AmbientGroundColor = new Color(0.2f, 0.17f, 0.15f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.1f, 0.12f, 0.2f);
        RenderSettings.FogStartDistance = 9f;
        RenderSettings.FogEndDistance = 16f;
        var camera = GameObject.Create<Camera>("Camera", null, new Vector3(0f, 2f, -4f));
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        camera.Transform.LookAt(new Vector3(0f, 0.3f, 1.5f));
        var sun = GameObject.Create<Light>("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.25f, 0.95f, 0f);
        sun.Intensity = 0.6f;
        Lamp(new Vector3(0.6f, 1.2f, 0.5f), new Color(1f, 0.9f, 0.8f), 3f);
        // Far from the floor's middle, over its edge: it lights the floor all the same.
        Lamp(new Vector3(-1.8f, 0.6f, 5f), new Color(0.5f, 0.8f, 1f), 2f);
        Lamp(new Vector3(30f, 1f, 30f), new Color(1f, 0.2f, 0.2f), 2f);

        var floor = new Material("Lit", "floor") { MainTexture = ProceduralTextures.DefaultNoise };
        floor.SetFloat("_Glossiness", 0.9f);
        floor.SetFloat("_Specular", 0.6f);
        floor.SetFloat("_Reflect", 0.2f);
        Solid("Floor", MeshFactory.Plane(8f, 12f, 8, 12), floor, new Vector3(0f, 0f, 2f));
        var ball = new Material("Lit", "ball") { Color = new Color(0.2f, 0.35f, 0.9f) };
        ball.SetFloat("_Glossiness", 0.85f);
        ball.SetFloat("_Reflect", 0.35f);
        ball.SetColor("_RimColor", new Color(0.3f, 0.5f, 0.7f));
        Solid("Ball", MeshFactory.Sphere(0.5f), ball, new Vector3(0.3f, 0.5f, 0.8f));
        var dull = new Material("Lit", "dull") { Color = new Color(0.8f, 0.6f, 0.3f) };
        dull.SetFloat("_Glossiness", 0f);
        Solid("Dull", MeshFactory.Box(0.6f), dull, new Vector3(-1f, 0.3f, 1.5f));
        var matt = new Material("Lit", "matt") { Color = new Color(0.5f, 0.7f, 0.5f) };
        matt.SetFloat("_Specular", 0f);
        Solid("Matt", MeshFactory.Box(0.5f), matt, new Vector3(1.4f, 0.25f, 2.2f));
        Solid("Wall", MeshFactory.Box(new Vector3(10f, 3f, 0.2f)), new Material("Lit", "wall") { Color = new Color(0.6f, 0.6f, 0.65f) },
            new Vector3(0f, 1.5f, 9f));
    }

    private static void Lamp(Vector3 at, Color color, float range) => TwoWayCapture.Lamp(at, color, 0.9f, range);

    private static void Solid(string name, Mesh mesh, Material material, Vector3 at)
    {
        var r = GameObject.Create<MeshRenderer>(name, null, at);
        r.Mesh = mesh;
        r.Material = material;
    }

    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
