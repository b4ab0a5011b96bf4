using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>The stretched band from the ball to the ghost ball, drawn while pulling, its texture scrolling.</summary>
public sealed class Sling : Component
{
    public const int Rows = 11;

    private readonly Vector3[] _vertices = new Vector3[Rows * SlingMesh.Columns];
    private float _speed = 5f;
    private float _offset;
    private float _ballRadius;

    public ILaneContext? LevelController { get; set; }

    public ShootingController? ShootingController { get; set; }

    /// <summary>The ghost ball's transform.</summary>
    public Transform? Ghost { get; set; }

    /// <summary>Sets the scroll speed from the target circle's readiness: 0.075 to 0.15 per frame.</summary>
    public float Ready { set => _speed = (value + 1f) * 0.075f; }

    public float BallRadius { set => _ballRadius = value; }

    public float ScrollSpeed => _speed;

    public float Offset => _offset;

    public bool IsShown { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    protected override void Update()
    {
        if (ShootingController?.CurrentState != ShootingController.ShootingState.Pulling)
        {
            SetShown(false);
            return;
        }
        SetShown(true);
        _offset -= _speed;
        var ball = LevelController?.Ball?.Transform.Position ?? Vector3.Zero;
        var ghost = Ghost?.Position ?? ball;
        SlingMesh.Build(_vertices, ball, ghost, Transform.Right, _ballRadius);
        ApplyMesh();
    }

    private void SetShown(bool shown) => IsShown = shown;

    private void ApplyMesh()
    {
    }
}
