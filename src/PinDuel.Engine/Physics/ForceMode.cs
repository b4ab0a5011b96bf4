namespace PinDuel.Engine.Physics;

/// <summary>How an added force or torque is turned into a change of velocity at the next step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (N or N·m) acting for one fixed step: divided by mass, times the step.</summary>
    Force,

    /// <summary>An acceleration acting for one fixed step, independent of mass.</summary>
    Acceleration,

    /// <summary>An instant impulse (N·s or N·m·s), divided by mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, independent of mass.</summary>
    VelocityChange,
}
