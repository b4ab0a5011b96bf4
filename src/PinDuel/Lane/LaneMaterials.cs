using PinDuel.Engine.Physics;

namespace PinDuel.Lane;

/// <summary>The physics materials of the lane and the friction and bounce of every pair that meets.</summary>
public sealed class LaneMaterials
{
    public LaneMaterials(LaneTuning tuning) => Tuning = tuning;

    public LaneTuning Tuning { get; }

    public PhysicsMaterial Ball { get; } = new("Ball", 0.2f, 0f);

    /// <summary>Lane, approach and pin deck (oiled for the ball, dry for the pins).</summary>
    public PhysicsMaterial Lane { get; } = new("Lane", 0.04f, 0f);

    public PhysicsMaterial Pin { get; } = new("Pin", 0.25f, 0.5f);

    public PhysicsMaterial Wall { get; } = new("Wall", 0.3f, 0.5f);

    public PhysicsMaterial Pit { get; } = new("Pit", 0.6f, 0.1f);

    public PhysicsMaterial For(LaneSurface surface) => surface switch
    {
        LaneSurface.Wall => Wall,
        LaneSurface.Pit => Pit,
        _ => Lane,
    };

    /// <summary>Registers every pair, for example with <see cref="PhysicsWorld.SetPairMaterial"/> or <see cref="Physics.SetPairMaterial"/>.</summary>
    public void RegisterPairs(Action<PhysicsMaterial, PhysicsMaterial, float, float> setPair)
    {
        var t = Tuning;
        setPair(Ball, Lane, t.BallLaneFriction, 0f);
        setPair(Ball, Pin, t.BallPinFriction, t.BallPinRestitution);
        setPair(Ball, Wall, t.WallFriction, t.WallRestitution);
        setPair(Ball, Pit, t.PitFriction, t.PitRestitution);
        setPair(Pin, Pin, t.PinPinFriction, t.PinPinRestitution);
        setPair(Pin, Lane, t.PinDeckFriction, t.PinDeckRestitution);
        setPair(Pin, Wall, t.WallFriction, t.WallRestitution);
        setPair(Pin, Pit, t.PitFriction, t.PitRestitution);
    }
}
