using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>
/// Draws the ten pins as a triangle seen from above, pin 1 at the front: a lit dot for a standing pin, a faint ring
/// for a fallen one. What stands is read from <see cref="Array"/> (entry i for pin i + 1), the way a shader reads
/// a float array.
/// </summary>
public sealed class PinCounterGraphic : Graphic
{
    public const string ArrayProperty = "_Array";

    /// <summary>Pin positions in 0..1 of the rectangle, for pin ids 1 to 10.</summary>
    private static readonly Vector2[] Spots =
    [
        new(0.50f, 0.14f),
        new(0.39f, 0.38f), new(0.61f, 0.38f),
        new(0.28f, 0.62f), new(0.50f, 0.62f), new(0.72f, 0.62f),
        new(0.17f, 0.86f), new(0.39f, 0.86f), new(0.61f, 0.86f), new(0.83f, 0.86f),
    ];

    private readonly float[] _array = new float[10];

    public PinCounterGraphic() => RaycastTarget = false;

    /// <summary>The ten values: 1 when the pin stands, 0 when it is down.</summary>
    public IReadOnlyList<float> Array => _array;

    public Color StandingColor { get; set; } = Color.White;

    public Color GlowColor { get; set; } = UiStyle.Accent.WithAlpha(0.45f);

    public Color DownColor { get; set; } = new(1f, 1f, 1f, 0.22f);

    /// <summary>Writes the float array the drawing reads; only <see cref="ArrayProperty"/> is known.</summary>
    public void SetFloatArray(string name, float[] values)
    {
        if (name != ArrayProperty)
            return;
        for (var i = 0; i < _array.Length; i++)
            _array[i] = i < values.Length ? values[i] : 0f;
    }

    protected override void Populate(UiDrawBuilder builder, Rect rect)
    {
        var size = MathF.Min(rect.Width, rect.Height) * 0.17f;
        for (var i = 0; i < Spots.Length; i++)
        {
            var centre = rect.PointAt(Spots[i]);
            if (_array[i] > 0.5f)
            {
                builder.AddQuad(Square(centre, size * 2.1f), GlowColor * Color, UiSprites.Glow);
                builder.AddQuad(Square(centre, size), StandingColor * Color, UiSprites.Circle);
            }
            else
            {
                builder.AddQuad(Square(centre, size), DownColor * Color, UiSprites.ThinRing);
                builder.AddQuad(Square(centre, size * 0.3f), DownColor * Color, UiSprites.Circle);
            }
        }
    }

    private static Rect Square(Vector2 centre, float side) => new(centre.X - side * 0.5f, centre.Y - side * 0.5f, side, side);
}
