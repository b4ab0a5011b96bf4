using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>
/// One laid-out character of a <see cref="Label"/>: its cell from the pen position to the pen plus its advance, and
/// from its font's descent to its ascent, in the label's own space (canvas units, pivot at the origin). Effects may
/// move the corners or change the colour; the changes last until the label lays out again.
/// </summary>
public sealed class CharacterQuad
{
    /// <summary>Position in the label's character list.</summary>
    public int Index { get; internal set; }

    /// <summary>Position of the character in the label's text (tags included), in 16-bit units.</summary>
    public int SourceIndex { get; internal set; }

    public int Codepoint { get; internal set; }

    /// <summary>False for spaces and other blanks, which take room but draw nothing.</summary>
    public bool IsVisible { get; internal set; }

    public Font Font { get; internal set; } = null!;

    /// <summary>Font size in canvas units.</summary>
    public float Size { get; internal set; }

    public int Line { get; internal set; }

    /// <summary>The baseline's y in the label's space.</summary>
    public float Baseline { get; internal set; }

    public float Advance { get; internal set; }

    /// <summary>Colour of this character: white, or the colour of a colour tag. The label's colour multiplies untagged ones.</summary>
    public Color Color { get; set; } = Color.White;

    public bool HasColorTag { get; internal set; }

    public Vector2 BottomLeft { get; set; }

    public Vector2 BottomRight { get; set; }

    public Vector2 TopRight { get; set; }

    public Vector2 TopLeft { get; set; }

    public RectCorners Corners
    {
        get => new(BottomLeft, BottomRight, TopRight, TopLeft);
        set
        {
            BottomLeft = value.BottomLeft;
            BottomRight = value.BottomRight;
            TopRight = value.TopRight;
            TopLeft = value.TopLeft;
        }
    }

    /// <summary>Moves all four corners.</summary>
    public void Offset(Vector2 delta)
    {
        BottomLeft += delta;
        BottomRight += delta;
        TopRight += delta;
        TopLeft += delta;
    }

    public override string ToString() => $"'{char.ConvertFromUtf32(Codepoint)}' at {BottomLeft}";
}
