using System.Numerics;

namespace PinDuel.Engine.Physics;

/// <summary>
/// A solid contact as the receiving body sees it: the other body, where they touched, the normal pointing
/// from the other body towards the receiver, and the other body's velocity relative to the receiver at the
/// moment the contact was found.
/// </summary>
public readonly record struct PhysicsContact(PhysicsBody Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    /// <summary>The other body's tag (empty when it has none).</summary>
    public string OtherTag => Other.Tag;
}
