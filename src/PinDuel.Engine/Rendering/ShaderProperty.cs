namespace PinDuel.Engine.Rendering;

/// <summary>
/// One named value a shader reads, with the value it gets when a material leaves it unset. Textures default to
/// one of "white", "black", "grey" or "noise"; a texture's offset and scale travel as "NAME_ST" (scale xy, offset zw).
/// </summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, float[] Default, string? DefaultTexture = null, int ArrayLength = 0)
{
    /// <summary>For a "NAME_ST" property, NAME: the texture whose scale and offset it carries (made once, not per draw).</summary>
    public string? ScaledTexture { get; } = Name.EndsWith("_ST", StringComparison.Ordinal) ? Name[..^3] : null;
}
