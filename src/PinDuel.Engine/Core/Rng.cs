namespace PinDuel.Engine;

/// <summary>
/// The game's uniform random source. Float ranges include both bounds; integer ranges exclude the upper one.
/// Seed it for repeatable runs.
/// </summary>
public static class Rng
{
    private const int FloatSteps = 1 << 24;
    private static Random _random = new();

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => _random.Next(0, FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A value in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
