using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Rendering;

/// <summary>Which build of the lit shader a material draws with, and which lamps reach what it draws.</summary>
public sealed class LitBuildTests
{
    private const ProgramFeatures Lit = ProgramFeatures.Solid | ProgramFeatures.Variant;

    // A long strip along z, like a lane: its middle is far from lamps near its ends.
    private static readonly Bounds Strip = new(new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0.1f, 20f));

    [Fact]
    public void Only_lamps_whose_range_reaches_into_the_box_are_handed_over()
    {
        Vector4[] lamps =
        [
            new(0f, 2f, 19f, 4f), // over the far end, 10 m from the middle
            new(0f, 2f, 25f, 4f), // 5 m past the end: just out of reach
            new(0.2f, 0.05f, 5f, 0.5f), // inside the strip
            new(3f, 0.05f, 10f, 2.5f), // beside it, 2.5 m off: the range ends right at the edge
        ];

        Assert.Equal(0b0101, LitBuild.LightsReaching(lamps, Strip));
        Assert.Equal(0, LitBuild.LightsReaching([], Strip));
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_material_gets_the_terms_its_values_use(string what, Action<Material> setUp, int terms)
    {
        var expected = (ProgramFeatures)terms;
        var material = new Material("Lit", what);
        setUp(material);
        var (fog, start) = (RenderSettings.Fog, RenderSettings.FogStartDistance);
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 25f;
        try
        {
            var near = LitBuild.For(material, Supported("Lit"), Strip, new Vector3(0f, 1f, -2f), 2);
            Assert.Equal(expected.WithPointLights(2), near);
            Assert.Equal(2, near.PointLights());
            // Seen from far enough away for fog, or from nowhere known, fog is kept.
            Assert.Equal(expected | ProgramFeatures.Fog, LitBuild.For(material, Supported("Lit"), Strip, new Vector3(0f, 1f, -20f), 2) & ~ProgramFeatures.PointCount);
            Assert.Equal(expected | ProgramFeatures.Fog, LitBuild.For(material, Supported("Lit"), null, Vector3.Zero, 2) & ~ProgramFeatures.PointCount);
        }
        finally
        {
            (RenderSettings.Fog, RenderSettings.FogStartDistance) = (fog, start);
        }
    }

    public static TheoryData<string, Action<Material>, int> Builds() => new()
    {
        { "defaults: sharp highlights only", _ => { }, (int)(Lit | ProgramFeatures.Specular | ProgramFeatures.SharpSpecular) },
        { "broad highlights keep the power", m => m.SetFloat("_Glossiness", 0f), (int)(Lit | ProgramFeatures.Specular) },
        { "no highlights", m => m.SetFloat("_Specular", 0f), (int)Lit },
        {
            "reflection and rim", m => { m.SetFloat("_Reflect", 0.3f); m.SetColor("_RimColor", new Color(0f, 0f, 0.2f)); },
            (int)(Lit | ProgramFeatures.Specular | ProgramFeatures.SharpSpecular | ProgramFeatures.Reflect | ProgramFeatures.Rim)
        },
        { "dissolving keeps its discard", m => m.SetFloat("_Cutoff", 0.4f), (int)(ProgramFeatures.Variant | ProgramFeatures.Specular | ProgramFeatures.SharpSpecular) },
    };

    [Fact]
    public void A_baked_build_keeps_fog_and_the_dissolve_step_and_no_lighting_term()
    {
        var wood = new Material("Lit", "wood");
        wood.SetFloat("_Reflect", 0.2f);
        wood.SetColor("_RimColor", new Color(0f, 0f, 0.2f));
        var (fog, start) = (RenderSettings.Fog, RenderSettings.FogStartDistance);
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 25f;
        try
        {
            var baked = Lit | ProgramFeatures.Baked;
            Assert.Equal(baked.WithPointLights(0), LitBuild.Baked(wood, Supported("Lit"), Strip, new Vector3(0f, 1f, -2f)));
            Assert.Equal((baked | ProgramFeatures.Fog).WithPointLights(0), LitBuild.Baked(wood, Supported("Lit"), Strip, new Vector3(0f, 1f, -20f)));
            wood.SetFloat("_Cutoff", 0.4f);
            Assert.Equal((ProgramFeatures.Variant | ProgramFeatures.Baked).WithPointLights(0), LitBuild.Baked(wood, Supported("Lit"), Strip, new Vector3(0f, 1f, -2f)));
        }
        finally
        {
            (RenderSettings.Fog, RenderSettings.FogStartDistance) = (fog, start);
        }
    }

    [Fact]
    public void Shaders_without_the_switches_keep_their_one_build()
    {
        var unlit = new Material("Unlit");
        Assert.Equal(ProgramFeatures.Solid, LitBuild.For(unlit, ProgramFeatures.Solid, Strip, Vector3.Zero, 3));
        Assert.Null(ProgramFeatures.Solid.PointLights());
        Assert.Equal(0, ProgramFeatures.Solid.WithPointLights(0).PointLights());
    }

    // What the window host finds in the built-in lit sources.
    private static ProgramFeatures Supported(string shader) =>
        WindowGpu.SupportedBy(ShaderLibrary.Get(shader));
}
