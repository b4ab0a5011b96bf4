namespace PinDuel.Engine.Rendering;

/// <summary>How a material's colour meets what is already drawn.</summary>
public enum BlendMode
{
    Opaque,

    /// <summary>Classic transparency by alpha.</summary>
    Alpha,

    /// <summary>Adds colour × alpha: glows, sparks, light streaks.</summary>
    Additive,

    /// <summary>Colour already multiplied by alpha.</summary>
    Premultiplied,

    /// <summary>Darkens what is behind by the colour.</summary>
    Multiply,
}
