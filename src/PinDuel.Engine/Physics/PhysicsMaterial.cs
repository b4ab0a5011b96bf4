namespace PinDuel.Engine.Physics;

/// <summary>
/// Surface values of a body. Two touching bodies use the pair value registered with
/// <see cref="PhysicsWorld.SetPairMaterial"/> when there is one, else the combination of both.
/// </summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(string name, float friction, float restitution)
    {
        Name = name;
        Friction = friction;
        Restitution = restitution;
    }

    public string Name { get; }

    /// <summary>Coulomb friction coefficient, 0 or more.</summary>
    public float Friction { get; set; }

    /// <summary>Bounciness, 0 (none) to 1 (fully elastic).</summary>
    public float Restitution { get; set; }

    public MaterialCombine FrictionCombine { get; set; } = MaterialCombine.Average;

    public MaterialCombine RestitutionCombine { get; set; } = MaterialCombine.Average;

    public override string ToString() => Name;
}
