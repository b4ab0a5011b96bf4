using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>
/// Moves the match camera: behind the waiting ball, chasing a rolling one (closer and lower for the local player),
/// then, once close to the pins, gliding to a fixed view of the pin deck until it is reset. Never turns it.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>z on the centre line of the fixed pin-deck view.</summary>
    public const float FixedViewZ = 16f;

    // Closer than this the follow lands on its target: an exponential approach would otherwise keep moving the view
    // by fractions of a millimetre for seconds, and a view that changes by one bit is drawn whole again.
    private const float SnapDistance = 1e-4f;

    private float _maxProximity = 13.5f;
    private float _ballDistance = 2.2f;
    private Vector3 _initialPosition;
    private Vector3 _camTarget;

    public ILaneContext? LevelController { get; set; }

    /// <summary>z beyond which the camera stops following.</summary>
    public float MaxProximity
    {
        get => _maxProximity;
        set => _maxProximity = value;
    }

    /// <summary>Base distance kept behind the ball.</summary>
    public float BallDistance
    {
        get => _ballDistance;
        set => _ballDistance = value;
    }

    public Vector3 InitialPosition => _initialPosition;

    /// <summary>The last following target.</summary>
    public Vector3 CamTarget => _camTarget;

    public void Reset() => Transform.Position = _initialPosition;

    protected override void Start() => _initialPosition = Transform.Position;

    protected override void FixedUpdate()
    {
        var ball = LevelController?.Ball;
        if (ball is null || ball.IsDestroyed)
        {
            return;
        }
        Transform.Position = Follow(Transform.Position, ball.Transform.Position, GameTime.FixedDeltaTime);
    }

    /// <summary>One step of the follow from camera position <paramref name="p"/>.</summary>
    public Vector3 Follow(Vector3 p, Vector3 ballPosition, float step)
    {
        if (p.Z < _maxProximity)
        {
            var player = LevelController?.PlayerTurn ?? true;
            var onShot = LevelController?.ShootingController?.CurrentState == ShootingController.ShootingState.OnShot;
            float f, h, k;
            if (onShot)
            {
                f = player ? 0.25f : 0.5f;
                h = player ? 0.3f : 0.5f;
                k = player ? 5f : 3f;
            }
            else
            {
                f = player ? 1f : 1.25f;
                h = 0.5f;
                k = 3f;
            }
            _camTarget = ballPosition - Vector3.UnitZ * (f * _ballDistance) + Vector3.UnitY * h;
            return Approach(p, _camTarget, k * step);
        }
        var fixedView = new Vector3(0f, _camTarget.Y + 0.3f, FixedViewZ);
        return Approach(p, fixedView, 1.5f * step);
    }

    private static Vector3 Approach(Vector3 p, Vector3 target, float share)
    {
        var next = p + (target - p) * MathF.Min(1f, share);
        return Vector3.DistanceSquared(next, target) < SnapDistance * SnapDistance ? target : next;
    }
}
