using System.Numerics;
using PinDuel.Engine;
using PinDuel.Online;

namespace PinDuel.Match;

/// <summary>
/// The simulated opponent's hand: aims at the middle of the standing pins and errs in position, needle angle and
/// curl by amounts that shrink with its quality. A very strong bot also has a set first-ball shot.
/// </summary>
public sealed class Bot : Component
{
    public const float SetShotQuality = 0.9f;
    public const float SetShotSide = 0.1f;
    public const float SetShotPower = 1.3f;

    private bool _simulate;
    private float _iaQuality;
    private IBotContext? _levelController;

    /// <summary>Scene value: the local player's throws are made by the bot too and matches follow one another.</summary>
    public bool Simulate => _simulate;

    // Kept in 0..1: the angle takes its square root, and a NaN would reach the physics.
    public float IaQuality { get => _iaQuality; set => _iaQuality = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f); }

    /// <summary>The match controller on the same object, taken at creation (tests may hand one in).</summary>
    public IBotContext? LevelController { get => _levelController; set => _levelController = value; }

    /// <summary>Switches the simulation mode; the scene sets it before the object wakes.</summary>
    public void SetSimulate(bool simulate) => _simulate = simulate;

    /// <summary>The signed needle error in degrees: a magnitude that narrows and drops towards 0 as the quality grows.</summary>
    public float RandomAngle()
    {
        var q = _iaQuality;
        var magnitude = Rng.Range((1f - MathF.Sqrt(q)) * 4.5f, 15f - 10f * q);
        return Rng.Value > 0.5f ? magnitude : -magnitude;
    }

    public ShotInfo CreateShot(bool firstShot)
    {
        var q = _iaQuality;
        var a = RandomAngle();
        var forward = Transform.Forward;
        if (firstShot && Rng.Range(0.9f, 1f) < q)
        {
            var side = Rng.Value <= 0.5f ? SetShotSide : -SetShotSide;
            return new ShotInfo(side * 0.5f, forward, SetShotPower, -side);
        }

        var target = _levelController?.BestPinsTarget ?? 0f;
        var maxSide = _levelController?.MaxBallSide ?? 0.48f;
        var positionError = Rng.Range(-0.1f, 0.1f) * (1f - q);
        var position = Math.Clamp(target + positionError, -maxSide, maxSide);
        var effect = Rng.Range(-0.02f, 0.02f) * (1f - q) + positionError / -5f;
        // The sign is drawn again, apart from the one inside the angle.
        var angle = Rng.Value > 0.5f ? a : -a;
        var direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Transform.Up, angle * MathF.PI / 180f));
        return new ShotInfo(position, direction, 1f, effect);
    }

    protected override void Awake()
    {
        _levelController ??= GetComponent<IBotContext>();
        if (_simulate)
        {
            _iaQuality = MathF.Round(Rng.Value * 10f, MidpointRounding.ToEven) / 10f;
        }
    }
}
