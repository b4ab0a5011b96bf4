namespace PinDuel.Engine.Rendering;

/// <summary>A colour picked between two colours (equal colours give a constant).</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Pick(Random random) => Color.Lerp(Min, Max, (float)random.NextDouble());
}
