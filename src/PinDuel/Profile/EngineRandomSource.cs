using PinDuel.Engine;

namespace PinDuel.Profile;

/// <summary>The engine's generator as an <see cref="IRandomSource"/>; seeding the engine seeds this.</summary>
public sealed class EngineRandomSource : IRandomSource
{
    public static EngineRandomSource Shared { get; } = new();

    public int Range(int minInclusive, int maxExclusive) => Rng.Range(minInclusive, maxExclusive);

    public float Value => Rng.Value;
}
