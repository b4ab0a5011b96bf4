using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>The ball's speed trail: longer the faster the ball runs down the lane, bending when it moves sideways.</summary>
public sealed class Tail : Component
{
    private readonly TailBend _bend = new();
    private float _scaleSensibility = 0.2f;
    private float _size = 1f;

    /// <summary>The ball's velocity, written each frame by the ball's follower.</summary>
    public Vector3 Speed { get; set; }

    /// <summary>Smoothing weight of the length.</summary>
    public float ScaleSensibility { get => _scaleSensibility; set => _scaleSensibility = value; }

    /// <summary>Stretch gain.</summary>
    public float Size { get => _size; set => _size = value; }

    public float ZScale => _bend.Scale;

    public Vector4 Delta { get; private set; }

    protected override void Awake() => _bend.LastPosition = Transform.Position;

    protected override void FixedUpdate() => _bend.Step(Transform.Position, Speed, _scaleSensibility, _size);

    protected override void LateUpdate()
    {
        Delta = _bend.Frame();
        ApplyMaterial();
    }

    private void ApplyMaterial()
    {
    }
}
