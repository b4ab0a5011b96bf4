using System.Numerics;

namespace PinDuel.Engine.Physics;

/// <summary>A solid contact as a component sees it: what was touched, where, and how fast it came in.</summary>
public sealed class Collision
{
    internal Collision(Collider? collider, PhysicsBody body, in PhysicsContact contact)
    {
        Collider = collider;
        Body = body;
        Point = contact.Point;
        Normal = contact.Normal;
        RelativeVelocity = contact.RelativeVelocity;
    }

    /// <summary>The other collider (null for a body built without a scene object).</summary>
    public Collider? Collider { get; }

    public GameObject? GameObject => Collider?.GameObject;

    public PhysicsBody Body { get; }

    /// <summary>The other object's tag (the body's own tag for bodies without an object).</summary>
    public string Tag => Collider?.GameObject.Tag ?? Body.Tag;

    public Vector3 Point { get; }

    /// <summary>Points from the other object towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>The other object's velocity relative to this one when the contact began.</summary>
    public Vector3 RelativeVelocity { get; }

    public bool CompareTag(string tag) => Tag == tag;
}
