namespace PinDuel.Engine;

/// <summary>Build switches of a shader program: which parts of its sources are compiled in.</summary>
[Flags]
internal enum ProgramFeatures
{
    None = 0,

    /// <summary>No dissolve step, so no discard: the rasteriser may test depth before shading.</summary>
    Solid = 1,

    /// <summary>Only the lighting terms named by the flags below, instead of every term.</summary>
    Variant = 2,

    Specular = 4,

    Reflect = 8,

    Rim = 16,

    Fog = 32,

    /// <summary>Highlights sharp enough for a cheaper curve than the power (see the lit shader).</summary>
    SharpSpecular = 64,

    /// <summary>The diffuse light comes baked in the vertex colours (see <see cref="Rendering.StaticLightBake"/>).</summary>
    Baked = 128,

    /// <summary>
    /// Three bits holding a fixed number of point lights plus one (see
    /// <see cref="ProgramFeaturesExtensions.WithPointLights"/>); zero leaves the number to the shader's input.
    /// </summary>
    PointCount = 7 << 8,
}
