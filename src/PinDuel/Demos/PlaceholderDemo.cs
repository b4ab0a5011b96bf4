using System.Collections;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Physics;
using PinDuel.Engine.UI;
using PinDuel.Lane;
using PinDuel.Scenes;

namespace PinDuel.Demos;

/// <summary>
/// Runs the placeholder lane on its own: racks the pins, rolls the ball into the pocket after a short wait,
/// shows the banner once pins go down, and racks again a while after the throw (or when the button is pressed).
/// </summary>
public sealed class PlaceholderDemo : Component
{
    private readonly List<Rigidbody> _pins = [];
    private readonly List<(Vector3 Position, Quaternion Rotation)> _rack = [];
    private readonly List<Graphic> _rackDots = [];
    private Routine? _loop;
    private Vector3 _ballStart;

    /// <summary>Seconds between racking and the roll.</summary>
    public float RollDelay { get; set; } = 1f;

    /// <summary>Seconds the fallen pins stay after the ball has reached them or the pit.</summary>
    public float SettleTime { get; set; } = 4f;

    public float BallSpeed { get; set; } = 10f;

    /// <summary>Where the ball is aimed across the head pin: a little right of centre, into the pocket.</summary>
    public float AimX { get; set; } = 0.07f;

    public LaneLayout Layout { get; set; } = new();

    public Rigidbody? Ball { get; private set; }

    public FadeGroup? Banner { get; set; }

    public Button? RollButton { get; set; }

    public IReadOnlyList<Rigidbody> Pins => _pins;

    /// <summary>True from the roll until the pins are racked again.</summary>
    public bool Rolled { get; private set; }

    /// <summary>Throws made since the scene started.</summary>
    public int Throws { get; private set; }

    public int PinsDown => _pins.Count(IsDown);

    public static bool IsDown(Rigidbody pin) => pin.Position.Y < -0.05f || !LanePhysics.IsStanding(pin.Rotation);

    public void SetBall(Rigidbody ball)
    {
        Ball = ball;
        _ballStart = ball.Transform.Position;
    }

    public void AddPin(Rigidbody pin)
    {
        _pins.Add(pin);
        _rack.Add((pin.Transform.Position, pin.Transform.Rotation));
    }

    /// <summary>A mark per pin that dims when its pin is down, in pin order.</summary>
    public void AddRackDot(Graphic dot) => _rackDots.Add(dot);

    /// <summary>Puts the pins back on their spots and the ball on the spawn line, all at rest.</summary>
    public void Rack()
    {
        for (var i = 0; i < _pins.Count; i++)
        {
            Place(_pins[i], _rack[i].Position, _rack[i].Rotation);
        }
        if (Ball is { } ball)
        {
            Place(ball, _ballStart, Quaternion.Identity);
        }
        Rolled = false;
        if (Banner is { } banner)
        {
            Tweens.Kill(banner);
            UiTweens.Fade(banner, 0f, 0.25f).SetTarget(banner);
        }
    }

    /// <summary>Sends the ball from where it waits towards the pocket, already rolling.</summary>
    public void Roll()
    {
        if (Ball is not { } ball)
        {
            return;
        }
        var from = ball.Position;
        var aim = new Vector3(AimX, from.Y, Layout.HeadPinZ);
        var direction = Vector3.Normalize(aim - from);
        var radius = ball.GetComponent<SphereCollider>()?.Radius ?? PinDuel.Lane.Ball.DefaultRadius;
        ball.Velocity = direction * BallSpeed;
        // Rolling without sliding: spin about the axis across the direction of travel.
        ball.AngularVelocity = Vector3.Cross(Vector3.UnitY, direction) * (BallSpeed / radius);
        Rolled = true;
        Throws++;
    }

    /// <summary>Racks and rolls again now, whatever the current throw is doing.</summary>
    public void Restart()
    {
        StopRoutine(_loop);
        _loop = StartRoutine(Loop());
    }

    protected override void Start()
    {
        if (RollButton is { } button)
        {
            button.OnClick += Restart;
        }
        _loop = StartRoutine(Loop());
    }

    protected override void Update()
    {
        for (var i = 0; i < _rackDots.Count && i < _pins.Count; i++)
        {
            _rackDots[i].Color = _rackDots[i].Color.WithAlpha(IsDown(_pins[i]) ? 0.18f : 1f);
        }
    }

    protected override void OnDestroy()
    {
        if (RollButton is { IsDestroyed: false } button)
        {
            button.OnClick -= Restart;
        }
        if (Banner is { } banner)
        {
            Tweens.Kill(banner);
        }
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            Rack();
            yield return new WaitForSeconds(RollDelay);
            Roll();
            var rolledAt = GameTime.Time;
            yield return new WaitUntil(() => PinsDown > 0 || BallIsDone() || GameTime.Time - rolledAt > 6f);
            if (PinsDown > 0)
            {
                ShowBanner();
            }
            yield return new WaitForSeconds(SettleTime);
        }
    }

    private bool BallIsDone() => Ball is not { } ball || ball.Position.Z > Layout.DeckEndZ || ball.Position.Y < -0.5f;

    private void ShowBanner()
    {
        if (Banner is not { } banner)
        {
            return;
        }
        Tweens.Kill(banner);
        UiTweens.Fade(banner, 1f, 0.35f).SetTarget(banner);
        var t = banner.Transform;
        t.LocalScale = new Vector3(0.6f);
        Tweens.Scale(t, 1f, 0.45f).SetEase(Ease.OutBack).SetTarget(banner);
    }

    private static void Place(Rigidbody body, Vector3 position, Quaternion rotation)
    {
        body.Position = position;
        body.Rotation = rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }
}
