using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Physics;

namespace PinDuel.Lane;

/// <summary>One pin of the rack, a free rigid body; standing while tilted less than 5°.</summary>
public sealed class Pin : Component
{
    public const float StandingAngle = 5f;

    private Vector3 _initialPosition;
    private Rigidbody? _rigidbody;
    private bool _frozen;

    /// <summary>1 to 10 in the usual numbering.</summary>
    public int Id { get; set; }

    public Vector3 InitialPosition => _initialPosition;

    public Rigidbody? Body => _rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>All six locks on: the pin cannot move at all.</summary>
    public bool IsFreeze => Body is { } rb ? rb.PositionLocks == Axes.All && rb.RotationLocks == Axes.All : _frozen;

    public bool IsStanding => IsUpright(Transform.Up);

    /// <summary>Standing: the angle between the world up axis and the pin's own is strictly under 5°.</summary>
    public static bool IsUpright(Vector3 pinUp) => ShootingMath.Angle(Vector3.UnitY, pinUp) < StandingAngle;

    /// <summary>Back to its spot; rotation and speeds stay (a pin that is reset is a standing one).</summary>
    public void Reset()
    {
        if (Body is { } rb)
        {
            rb.Position = _initialPosition;
        }
        else
        {
            Transform.Position = _initialPosition;
        }
    }

    public void Freeze(bool freeze)
    {
        _frozen = freeze;
        if (Body is { } rb)
        {
            rb.PositionLocks = freeze ? Axes.All : Axes.None;
            rb.RotationLocks = freeze ? Axes.All : Axes.None;
            rb.WakeUp();
        }
    }

    /// <summary>Tips the pin over, away from the bowler, with a random roll about the lane axis.</summary>
    public void Drop()
    {
        var v = Rng.Value;
        var torque = Vector3.UnitX * 5f + Vector3.UnitZ * ((v - 0.5f) * 10f);
        if (Body is { } rb)
        {
            rb.WakeUp();
            rb.AddTorque(torque);
        }
    }

    protected override void Awake() => _initialPosition = Transform.Position;
}
