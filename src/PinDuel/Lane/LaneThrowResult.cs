namespace PinDuel.Lane;

/// <summary>The outcome of a simulated throw, counted 0.75 s after the hit.</summary>
public sealed record LaneThrowResult
{
    public required ThrowHit Hit { get; init; }

    /// <summary>Seconds from the release to the hit.</summary>
    public required float HitTime { get; init; }

    /// <summary>Ids of the pins still standing, in rack order.</summary>
    public required IReadOnlyList<int> Stands { get; init; }

    /// <summary>Pins that stood before the throw and are down now.</summary>
    public required int PinsDown { get; init; }

    /// <summary>How many times the hit was reported (always 1 for a finished throw).</summary>
    public required int HitReports { get; init; }

    /// <summary>Physical impossibilities seen during the throw (bodies in the floor, the ball through a pin,
    /// pins flying too fast); empty for a sound simulation.</summary>
    public required IReadOnlyList<string> Faults { get; init; }

    /// <summary>Simulated seconds, settling included.</summary>
    public required float SimulatedTime { get; init; }

    /// <summary>Physics library steps per world step (above 1 when fast bodies split steps).</summary>
    public float StepSplit { get; init; } = 1f;

    /// <summary>Where the extra library steps went (empty when the throw was not stepped by the simulator).</summary>
    public StepSplitTally Splits { get; init; } = new();

    public bool IsStrike => Stands.Count == 0 && PinsDown == 10;
}
