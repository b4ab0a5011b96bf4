using PinDuel.Engine.Physics;

namespace PinDuel.Lane;

/// <summary>The physical values of the lane: step, solver, masses, the pin's shape, friction and bounce.</summary>
public sealed record LaneTuning
{
    public float FixedStep { get; init; } = 1f / 60f;

    public int Substeps { get; init; } = 3;

    public int SolverIterations { get; init; } = 6;

    public int RelaxationIterations { get; init; } = 4;

    /// <summary>Predicted contacts for the ball (see <see cref="PhysicsBody.EnableCcd"/>).</summary>
    public bool BallCcd { get; init; }

    /// <summary>Predicted contacts for the pins.</summary>
    public bool PinCcd { get; init; }

    /// <summary>Ball and pins split steps while closing in fast (see <see cref="PhysicsSettings.MaxCcdTravel"/>).</summary>
    public bool SplitFastSteps { get; init; } = true;

    /// <summary>Travel between collision checks of bodies closing in fast: at 3 cm a pin dropping into the pit could
    /// land a couple of centimetres inside its floor for a step.</summary>
    public float MaxCcdTravel { get; init; } = 0.02f;

    public int MaxStepDivisions { get; init; } = 8;

    /// <summary>Step splitting by the ends of the pins' parts (see <see cref="PhysicsSettings.FollowPartEnds"/>).</summary>
    public bool FollowPartEnds { get; init; } = true;

    /// <summary>Solver passes, times this, while a pin lies between the ball and a wall or floor (see
    /// <see cref="PhysicsSettings.SqueezeIterations"/>): a heavy ball thrown hard into the pit otherwise sinks into a
    /// pin at the foot of the curtain.</summary>
    public int SqueezeIterations { get; init; } = 3;

    /// <summary>Results independent of the process (see <see cref="PhysicsSettings.Deterministic"/>).</summary>
    public bool Deterministic { get; init; } = true;

    /// <summary>Contacts on the flat lane surfaces worked out directly (see <see cref="PhysicsSettings.ContactShortcuts"/>).</summary>
    public bool ContactShortcuts { get; init; } = true;

    public float BallMass { get; init; } = 6.5f;

    public float PinMass { get; init; } = 1.55f;

    /// <summary>Height of the pin's centre of mass above its base (the body origin).</summary>
    public float PinCenterOfMass { get; init; } = 0.15f;

    /// <summary>The pin's outline as three stacked cylinders: base, belly, neck and head (0.38 m in all).</summary>
    public IReadOnlyList<CylinderPart> PinParts { get; init; } =
    [
        new(0.030f, 0.04f, 0.02f),
        new(0.058f, 0.17f, 0.125f),
        new(0.030f, 0.17f, 0.295f),
    ];

    /// <summary>A sleeping pin wakes a step late when the ball arrives, letting the ball sink into it; the pins stay awake.</summary>
    public bool PinsCanSleep { get; init; }

    public float PinAngularDrag { get; init; } = 0.05f;

    public float PinDrag { get; init; }

    // Friction between pairs of surfaces.
    public float BallLaneFriction { get; init; } = 0.04f;

    public float BallPinFriction { get; init; } = 0.2f;

    public float PinPinFriction { get; init; } = 0.25f;

    public float PinDeckFriction { get; init; } = 0.3f;

    public float WallFriction { get; init; } = 0.3f;

    public float PitFriction { get; init; } = 0.6f;

    // Bounce between pairs of surfaces.
    public float BallPinRestitution { get; init; } = 0.3f;

    public float PinPinRestitution { get; init; } = 0.5f;

    public float PinDeckRestitution { get; init; } = 0.2f;

    public float WallRestitution { get; init; } = 0.5f;

    public float PitRestitution { get; init; } = 0.1f;

    public PhysicsSettings WorldSettings() => new()
    {
        FixedStep = FixedStep,
        Substeps = Substeps,
        SolverIterations = SolverIterations,
        RelaxationIterations = RelaxationIterations,
        PersistentContacts = false,
        AllowSleep = true,
        Deterministic = Deterministic,
        MaxCcdTravel = MaxCcdTravel,
        MaxStepDivisions = MaxStepDivisions,
        ContactShortcuts = ContactShortcuts,
        FollowPartEnds = FollowPartEnds,
        SqueezeIterations = SqueezeIterations,
    };
}
