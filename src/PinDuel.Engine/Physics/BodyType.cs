namespace PinDuel.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Never moves; infinite mass.</summary>
    Static,

    /// <summary>Moved only by direct placement or its own velocity; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,

    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,
}
