using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>What the graphics device can afford, as the window host found it.</summary>
public static class Graphics
{
    static Graphics() => EngineSystems.OnReset += () => BakeViewpoint = null;

    /// <summary>True while a window draws with a software rasteriser (GL run by the processor).</summary>
    public static bool SoftwareRasterizer { get; internal set; }

    /// <summary>Forces baking the light of <see cref="Material.StaticLighting"/> materials on or off; null: by the device.</summary>
    public static bool? BakeStaticLighting { get; set; }

    /// <summary>
    /// Whether materials marked <see cref="Material.StaticLighting"/> draw with their diffuse light baked into their
    /// vertices instead of shaded per pixel: where every pixel of shading costs the processor, not on a graphics card.
    /// </summary>
    public static bool BakesStaticLighting => BakeStaticLighting ?? SoftwareRasterizer;

    /// <summary>Forces merging still surfaces into few draws off (false) or on; null: whenever their light is baked.</summary>
    public static bool? MergeStaticLighting { get; set; }

    /// <summary>
    /// Whether <see cref="Material.StaticLighting"/> materials whose light is baked, or that take no light, are drawn
    /// merged by what they share instead of one draw each: where every draw costs the processor.
    /// </summary>
    public static bool MergesStaticLighting => BakesStaticLighting && (MergeStaticLighting ?? true);

    /// <summary>Forces leaving out what lies wholly out of view off (false) or on; null: wherever still surfaces merge.</summary>
    public static bool? CullOutOfView { get; set; }

    /// <summary>
    /// Whether things whose box lies wholly outside a view (or under what covers it) are left out of the draws, and the
    /// members of a merged draw with them: where the vertices of what is clipped away still cost the processor.
    /// </summary>
    public static bool CullsOutOfView => MergesStaticLighting && (CullOutOfView ?? true);

    /// <summary>Forces handing the 3D scene to the rasteriser before the UI off (false) or on; null: by the device.</summary>
    public static bool? FlushScene { get; set; }

    /// <summary>
    /// Whether the window host lets GL start shading the 3D scene as soon as it is handed over, while the UI is handed
    /// over: a software rasteriser otherwise shades nothing until the picture is shown, its threads idle meanwhile.
    /// </summary>
    public static bool FlushesScene => FlushScene ?? SoftwareRasterizer;

    /// <summary>Forces running the next frame's update while GL shades the last one off (false) or on; null: by the device.</summary>
    public static bool? OverlapUpdate { get; set; }

    /// <summary>
    /// Whether the window host runs the next frame's input, updates and physics after handing a frame over and before
    /// showing it, while a software rasteriser shades it; the input is the same as it would be after showing, taken
    /// before the wait for the next frame either way.
    /// </summary>
    public static bool OverlapsUpdate => OverlapUpdate ?? SoftwareRasterizer;

    /// <summary>Forces drawing the coarse copies of meshes that show small off (false) or on; null: by the device.</summary>
    public static bool? CoarseMeshes { get; set; }

    /// <summary>
    /// Whether a <see cref="MeshRenderer"/> with a <see cref="MeshRenderer.CoarseMesh"/> draws it while it shows small:
    /// a software rasteriser runs the vertex stage and sets up every triangle on the processor, also those smaller than
    /// a pixel. On a graphics card the mesh is always drawn.
    /// </summary>
    public static bool UsesCoarseMeshes => CoarseMeshes ?? SoftwareRasterizer;

    /// <summary>
    /// Where the reflections of baked surfaces are seen from (the view players see most); null: from wherever the
    /// camera is when they are baked.
    /// </summary>
    public static Vector3? BakeViewpoint { get; set; }
}
