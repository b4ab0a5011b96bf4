namespace PinDuel.Profile;

/// <summary>
/// Uniform random numbers for the profile rules. The game passes the engine's generator through an
/// adapter; tests pass a seeded or scripted source.
/// </summary>
public interface IRandomSource
{
    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float from 0 to 1 (the rules here treat 1 like any value above their thresholds).</summary>
    float Value { get; }
}
