namespace PinDuel.Lane;

/// <summary>The statistics of the ball in play that shape a throw (percentages from the catalog).</summary>
public readonly record struct ShotStats(int Power, int Accuracy, int Curl)
{
    /// <summary>Middle-of-the-road values for a lane without a match (sandbox, tests).</summary>
    public static ShotStats Default => new(50, 50, 20);
}
