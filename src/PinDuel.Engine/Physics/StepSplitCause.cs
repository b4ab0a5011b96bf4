namespace PinDuel.Engine.Physics;

/// <summary>What asked for the finest collision checks in a step (see <see cref="PhysicsWorld.LastSplitCause"/>).</summary>
public enum StepSplitCause
{
    /// <summary>The step was not split.</summary>
    None,

    /// <summary>A body touching a static box, pressing on it or turning against it.</summary>
    StaticContact,

    /// <summary>A body coming at a static box from a distance.</summary>
    StaticApproach,

    /// <summary>A round body (a sphere) and another body closing in.</summary>
    RoundPair,

    /// <summary>Two tumbling bodies whose parts close in.</summary>
    TumblingPair,

    /// <summary>A light body struck towards a static box it lies against by a much heavier one.</summary>
    Squeeze,
}
