namespace PinDuel.Lane;

/// <summary>The parts of a throw after the release, for telling where the physics work goes.</summary>
public enum ThrowPhase
{
    /// <summary>From the release to the first hit.</summary>
    Rolling,

    /// <summary>The first 0.3 s after the hit, while the ball goes through the rack.</summary>
    Impact,

    /// <summary>From then to the count: pins falling, tumbling into the pit and coming to rest.</summary>
    Settling,
}
