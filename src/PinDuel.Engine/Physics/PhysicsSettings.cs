using System.Numerics;

namespace PinDuel.Engine.Physics;

/// <summary>How a <see cref="PhysicsWorld"/> steps. The defaults suit small, fast bodies (spheres hitting
/// light objects): a short step split into substeps, and contacts rebuilt every step so that bodies nudged
/// onto an edge do not stay propped up by remembered contact points.</summary>
public sealed record PhysicsSettings
{
    /// <summary>Seconds simulated by one <see cref="PhysicsWorld.Step"/>.</summary>
    public float FixedStep { get; init; } = 1f / 60f;

    /// <summary>Solver passes within one step; more passes keep fast contacts stiff.</summary>
    public int Substeps { get; init; } = 3;

    public int SolverIterations { get; init; } = 6;

    public int RelaxationIterations { get; init; } = 4;

    /// <summary>Collision discovery passes for bodies with continuous collision detection.</summary>
    public int CcdIterations { get; init; } = 4;

    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);

    /// <summary>
    /// Largest distance a body with <see cref="PhysicsBody.SplitFastSteps"/> may close in on another moving body
    /// between two collision checks, in metres; a step in which it would go further is split into up to
    /// <see cref="MaxStepDivisions"/> shorter passes. 0 turns the splitting off.
    /// </summary>
    public float MaxCcdTravel { get; init; }

    public int MaxStepDivisions { get; init; } = 4;

    /// <summary>Keep contact points between steps (steadier stacks, but leaning bodies may hang on to them).</summary>
    public bool PersistentContacts { get; init; }

    /// <summary>
    /// Solve contacts in an order that does not depend on the process (the physics library's pair set is
    /// hashed with a per-process seed), so that equal inputs give equal results across runs, not only within one.
    /// </summary>
    public bool Deterministic { get; init; } = true;

    /// <summary>
    /// Work out the contacts of spheres and cylinders against the faces of unturned static boxes, and their overlaps
    /// with unturned static trigger boxes they lie well inside, directly instead of through the physics library's
    /// general test (see <see cref="ContactShortcuts"/>); every other pair goes to the library.
    /// </summary>
    public bool ContactShortcuts { get; init; } = true;

    /// <summary>
    /// Slots the physics library's table of candidate pairs starts with (a power of two; 0 keeps the library's
    /// 16,384). The library scans the whole table at every step and grows it itself as pairs come, so a small world
    /// steps faster with a small table (see <see cref="PairTable"/>).
    /// </summary>
    public int PairTableSlots { get; init; } = 1024;

    /// <summary>
    /// Split steps for the ends of a tumbling body's parts against a floor or a sphere instead of for its nearest
    /// point plus its whole spin: a part's end asks for finer checks only if it could reach the surface within the
    /// step, from its own distance, at the speed the spin across the surface's normal and the turn within the step
    /// allow (a touching part adds its rim's run). Far fewer split steps, the same faults between free bodies and
    /// floors; bodies pressed between a heavy sphere and a wall need <see cref="SqueezeIterations"/> with it.
    /// </summary>
    public bool FollowPartEnds { get; init; }

    /// <summary>
    /// Solver passes are multiplied by this in a step where a body lies against a static box and one at least twice
    /// as heavy comes at it from the other side faster than the allowed travel per step (a light body squeezed between
    /// a heavy one and a wall or floor passes the push on only over many passes); such a step is also split as finely
    /// as the light body would ask if struck to twice the heavy one's speed. Used with the step splitting
    /// (<see cref="MaxCcdTravel"/>); 1 treats such steps like any other.
    /// </summary>
    public int SqueezeIterations { get; init; } = 3;

    /// <summary>Let bodies that have come to rest fall asleep until something touches or wakes them.</summary>
    public bool AllowSleep { get; init; } = true;
}
