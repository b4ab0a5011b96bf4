namespace PinDuel.Engine.Rendering;

/// <summary>
/// One named value a shader reads, with the value it gets when a material leaves it unset. Textures default to
/// one of "white", "black", "grey" or "noise"; a texture's offset and scale travel as "NAME_ST" (scale xy, offset zw).
/// </summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, float[] Default, string? DefaultTexture = null, int ArrayLength = 0);
