using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>
/// Draws the fill of an image as an arc of a ring, starting at the top and running clockwise, with a round head.
/// The image itself (a timer's fill) stays hidden and only holds the amount and the colour.
/// </summary>
public sealed class ArcFill : Graphic
{
    private const int Segments = 72;

    public ArcFill() => RaycastTarget = false;

    /// <summary>The image whose fill amount and colour are drawn.</summary>
    public Image? Source { get; set; }

    /// <summary>Ring thickness as a part of the radius.</summary>
    public float Thickness { get; set; } = 0.16f;

    protected override void Populate(UiDrawBuilder builder, Rect rect)
    {
        if (Source is null || Source.FillAmount <= 0f)
            return;
        var color = Source.Color * Color;
        var centre = rect.Center;
        var outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var inner = outer * (1f - Thickness);
        var sweep = Source.FillAmount * MathF.PI * 2f;
        var steps = Math.Max(1, (int)MathF.Ceiling(Segments * Source.FillAmount));
        // Angles run clockwise from the top, so each segment goes from the later angle to the earlier.
        for (var i = 0; i < steps; i++)
        {
            var a0 = MathF.PI * 0.5f - sweep * (i + 1) / steps;
            var a1 = MathF.PI * 0.5f - sweep * i / steps;
            builder.AddQuad(
                new RectCorners(At(centre, inner, a0), At(centre, outer, a0), At(centre, outer, a1), At(centre, inner, a1)),
                new RectCorners(Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY),
                color);
        }
        var mid = (inner + outer) * 0.5f;
        var cap = outer - inner;
        foreach (var a in new[] { MathF.PI * 0.5f, MathF.PI * 0.5f - sweep })
        {
            var p = At(centre, mid, a);
            builder.AddQuad(new Rect(p.X - cap * 0.5f, p.Y - cap * 0.5f, cap, cap), color, UiSprites.Circle);
        }
    }

    private static Vector2 At(Vector2 centre, float radius, float angle) =>
        centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
}
