namespace PinDuel.Lane;

/// <summary>What one reading of the pull gesture gives: pull depth, its smoothed form, power, effect and needle speed.</summary>
public readonly record struct ShotCalculation(float Pull, float SmoothPull, float Power, float Effect, float SpeedMultiplier);
