namespace PinDuel.Engine.Physics;

/// <summary>World axes, combined as flags (used for position and rotation locks).</summary>
[Flags]
public enum Axes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
