using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PinDuel.Engine.Physics;
using PinDuel.Lane;

namespace PinDuel.Lane.Benchmarks;

/// <summary>
/// Friction and bounce per pair of surfaces for the bare world, the least a plain Jitter2 program needs for them
/// (Jitter2 itself takes the larger of the two bodies' values): each body's tag is its surface, and the pair's
/// values are looked up in a small table just before the contact is made.
/// </summary>
internal sealed class PairSurfaces : INarrowPhaseFilter
{
    public const int Ball = 0;
    public const int Pin = 1;
    public const int Lane = 2;
    public const int Wall = 3;
    public const int Pit = 4;

    private readonly (float Friction, float Restitution)[,] _pairs = new (float, float)[5, 5];

    public PairSurfaces(LaneTuning t)
    {
        // The game's own pair table, so the bare world cannot drift from it.
        var m = new LaneMaterials(t);
        var index = new Dictionary<PhysicsMaterial, int> { [m.Ball] = Ball, [m.Pin] = Pin, [m.Lane] = Lane, [m.Wall] = Wall, [m.Pit] = Pit };
        m.RegisterPairs((x, y, friction, restitution) => Set(index[x], index[y], friction, restitution));
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = shapeA.RigidBody;
        var b = shapeB.RigidBody;
        var (friction, restitution) = _pairs[(int)a.Tag!, (int)b.Tag!];
        a.Friction = b.Friction = friction;
        a.Restitution = b.Restitution = restitution;
        return true;
    }

    private void Set(int x, int y, float friction, float restitution) => _pairs[x, y] = _pairs[y, x] = (friction, restitution);
}
