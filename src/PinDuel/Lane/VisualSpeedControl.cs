using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Physics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// The pull shown as two arrows on the lane, running from the ball (the top control) to the point under the pointer
/// (the bottom control), scrolling faster the longer the pull. An alternative to the sling, chosen by
/// <see cref="LaneSceneOptions.ArrowPullIndicator"/>. The pointer is found on colliders of <see cref="UiLayer"/>.
/// </summary>
public sealed class VisualSpeedControl : Component
{
    public const int UiLayer = 5;

    private const float ArrowX = 1.28f;
    private const float ArrowWidth = 2.56f;

    private float _offset = 1.5f;
    private float _speed;
    private float _ready = 0.9f;
    private float _scroll;

    public ILaneContext? LevelController { get; set; }

    /// <summary>The ball to measure from when no match controller is attached.</summary>
    public Ball? Ball { get; set; }

    public ShootingController? ShootingController { get; set; }

    public Camera? Camera { get; set; }

    public Transform? TopControl { get; set; }

    public Transform? BottomControl { get; set; }

    public MeshRenderer? LeftArrow { get; set; }

    public MeshRenderer? RightArrow { get; set; }

    /// <summary>How much shorter than the gap between the controls the arrows are, in local units.</summary>
    public float Offset { get => _offset; set => _offset = value; }

    public float Ready { set => _ready = value; }

    public float Effect { set => _speed = value * -10f; }

    /// <summary>The arrows' opacity while pulling (a scene value: nothing else sets it).</summary>
    public float Opacity => _ready;

    /// <summary>Arrow layout for a gap of <paramref name="d"/> local units: left and right centre, and their height.</summary>
    public static (Vector3 Left, Vector3 Right, float Height) Layout(float d, float offset) =>
        (new Vector3(-ArrowX, -d * 0.5f, 0f), new Vector3(ArrowX, -d * 0.5f, 0f), d - offset + ArrowWidth);

    protected override void Update()
    {
        var ball = LevelController?.Ball ?? Ball;
        if (TopControl is null || BottomControl is null || ball is null)
        {
            return;
        }
        if (ShootingController?.CurrentState != ShootingController.ShootingState.Pulling)
        {
            TopControl.Position = ball.Transform.Position;
            BottomControl.Position = ball.Transform.Position;
            SetAlpha(0f);
            return;
        }
        var scale = MathF.Max(1e-4f, Transform.LocalScale.Y);
        var d = Vector3.Distance(TopControl.Position, BottomControl.Position) / scale;
        var (left, right, height) = Layout(d, _offset);
        Place(LeftArrow, left, height);
        Place(RightArrow, right, height);
        TopControl.LookAt(BottomControl.Position);
        TopControl.Rotate(new Vector3(270f, 0f, 0f));
        BottomControl.LookAt(TopControl.Position);
        BottomControl.Rotate(new Vector3(270f, 0f, 0f));
        // The arrows' chevrons run at a speed that follows the gap, as an animation played at d ÷ 50.
        _scroll = (_scroll + GameTime.DeltaTime * d / 50f) % 1f;
        TopControl.Position = new Vector3(ball.Transform.Position.X, 0f, 0f);
        SetAlpha(_ready);
        if (Camera is not null && Input.TouchCount > 0)
        {
            var ray = Camera.ScreenPointToRay(Input.GetTouch(0).Position);
            if (Physics.Raycast(ray.Origin, ray.Direction, 1000f, out var hit, 1 << UiLayer, hitTriggers: true)
                && hit.Collider.AttachedRigidbody is not null)
            {
                BottomControl.Position = new Vector3(hit.Point.X * 0.9f, hit.Point.Y, hit.Point.Z * 1.03f);
            }
        }
    }

    private void Place(MeshRenderer? arrow, Vector3 position, float height)
    {
        if (arrow is null)
        {
            return;
        }
        arrow.Transform.LocalPosition = position;
        arrow.Transform.LocalScale = new Vector3(ArrowWidth, MathF.Max(0f, height), 1f);
        if (arrow.Material is { } material)
        {
            material.MainTextureOffset = new Vector2(0f, -_scroll);
        }
    }

    private void SetAlpha(float alpha)
    {
        var colour = Color.White.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        if (LeftArrow?.Material is { } left)
        {
            left.Color = colour;
        }
        if (RightArrow?.Material is { } right)
        {
            right.Color = colour;
        }
    }
}
