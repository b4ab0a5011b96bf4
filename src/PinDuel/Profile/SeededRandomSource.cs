namespace PinDuel.Profile;

/// <summary>A <see cref="IRandomSource"/> over <see cref="Random"/>, repeatable for a given seed.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    private readonly Random _random;

    public SeededRandomSource(int seed) => _random = new Random(seed);

    public SeededRandomSource() => _random = new Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Value
    {
        get
        {
            // NextSingle can return values that round up to 1 on some platforms; keep the interval open.
            float v = _random.NextSingle();
            return v >= 1f ? 0f : v;
        }
    }
}
