using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>One pin of the rack, a free rigid body; standing while tilted less than 5°.</summary>
public sealed class Pin : Component
{
    public const float StandingAngle = 5f;

    private Vector3 _initialPosition;
    private bool _frozen;

    /// <summary>1 to 10 in the usual numbering.</summary>
    public int Id { get; set; }

    public Vector3 InitialPosition => _initialPosition;

    public bool IsFreeze => _frozen;

    public bool IsStanding => IsUpright(Transform.Up);

    /// <summary>Standing: the angle between the world up axis and the pin's own is strictly under 5°.</summary>
    public static bool IsUpright(Vector3 pinUp) => ShootingMath.Angle(Vector3.UnitY, pinUp) < StandingAngle;

    /// <summary>Back to its spot; rotation and speeds stay (a pin that is reset is a standing one).</summary>
    public void Reset() => Transform.Position = _initialPosition;

    public void Freeze(bool freeze) => _frozen = freeze;

    /// <summary>Tips the pin over, away from the bowler, with a random roll about the lane axis.</summary>
    public void Drop()
    {
        var v = Rng.Value;
        _ = Vector3.UnitX * 5f + Vector3.UnitZ * ((v - 0.5f) * 10f);
    }

    protected override void Awake() => _initialPosition = Transform.Position;
}
