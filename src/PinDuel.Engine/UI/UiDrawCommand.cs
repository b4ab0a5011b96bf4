using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A textured, tinted quad.</summary>
    Quad,

    /// <summary>One character drawn into its cell (advance width × line height).</summary>
    Glyph,

    /// <summary>Start clipping to <see cref="UiDrawCommand.ClipRect"/> (scroll views).</summary>
    /// <remarks>Clips nest: the UI already intersects a clip with the one around it.</remarks>
    PushClip,

    /// <summary>Back to the clip that was in force before the matching push (none at the outermost).</summary>
    PopClip,
}

/// <summary>
/// One thing the UI wants drawn this frame, in screen pixels with the origin at the bottom-left and y up.
/// Corners go bottom-left, bottom-right, top-right, top-left; for a glyph they bound the character's cell,
/// from the line's descent to its ascent, so a warped character keeps its shape.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public Vector2 BottomLeft { get; init; }

    public Vector2 BottomRight { get; init; }

    public Vector2 TopRight { get; init; }

    public Vector2 TopLeft { get; init; }

    public Color Color { get; init; }

    /// <summary>For quads; null means plain colour.</summary>
    public Texture2D? Texture { get; init; }

    /// <summary>Texture coordinates of the bottom-left corner and size (v grows upwards, image top is v = 1).</summary>
    public Vector2 UvMin { get; init; }

    public Vector2 UvMax { get; init; }

    /// <summary>
    /// For quads whose corners are not the corners of a texture rectangle (radial fills): each corner's own texture
    /// coordinates. When null the corners take them from <see cref="UvMin"/> and <see cref="UvMax"/>; when set,
    /// <see cref="UvMin"/>/<see cref="UvMax"/> still hold their bounds.
    /// </summary>
    public RectCorners? CornerUvs { get; init; }

    /// <summary>For quads: drawn through this material's shader and values instead of the plain look.</summary>
    public Material? Material { get; init; }

    /// <summary>For glyphs: the character, its font and its pixel size.</summary>
    public int Codepoint { get; init; }

    public Font? Font { get; init; }

    public float FontPixelSize { get; init; }

    /// <summary>For <see cref="UiDrawKind.PushClip"/>: x, y (bottom-left) and size in pixels.</summary>
    public Vector4 ClipRect { get; init; }
}
