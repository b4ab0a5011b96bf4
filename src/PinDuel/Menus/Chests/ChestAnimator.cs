using System.Numerics;
using PinDuel.Audio;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Menus;

/// <summary>
/// The chest's two motions as tweens. "Start": the closed chest drops in and settles. "Open": it shakes, the lid
/// flies up with a flash of light and sparks, and the prize rises out of it; a chest already open slams shut first.
/// </summary>
public sealed class ChestAnimator : Component
{
    public const string StartState = "Start";
    public const string OpenTrigger = "Open";

    public const float OpenLidDegrees = 112f;
    public const float DropHeight = 2.4f;

    /// <summary>Seconds from an "Open" to the lid being fully up (the prize rises from then).</summary>
    public const float LidOpenAt = 0.5f;

    private float _lidAngle;
    private float _lightLevel;

    public MeshRenderer? Body { get; set; }

    public Transform? Hinge { get; set; }

    public Transform? Glow { get; set; }

    public Light? InnerLight { get; set; }

    public ParticleSystem? Sparks { get; set; }

    /// <summary>Scene value: the prize picture that rises out of the chest on every "Open".</summary>
    public Transform? Prize { get; set; }

    /// <summary>Where the prize rests after it rose, in the chest's parent space.</summary>
    public Vector3 PrizeRest { get; set; } = new(0, 1.75f, -0.35f);

    public string State { get; private set; } = "";

    /// <summary>"Open" triggers since the last "Start".</summary>
    public int Opens { get; private set; }

    public float LidAngle => _lidAngle;

    public void Play(string state)
    {
        if (state != StartState)
            return;
        State = StartState;
        Opens = 0;
        Tweens.Kill(this);
        SetLid(0f);
        SetLight(0f);
        Sparks?.Stop(clear: true);
        if (Glow is not null)
            Glow.LocalScale = Vector3.Zero;
        if (Prize is not null)
            Prize.LocalScale = Vector3.Zero;
        Transform.LocalPosition = new Vector3(0, DropHeight, 0);
        Transform.LocalRotation = MathUtil.FromEuler(0, -18, 0);
        Transform.LocalScale = Vector3.One;
        Tweens.MoveLocal(Transform, Vector3.Zero, 0.7f).SetEase(Ease.OutBounce).SetTarget(this);
        Tweens.Delay(0.36f, () => GameAudio.Cue(GameSound.DeckThud, 0.35f, 1.3f), this);
        Tweens.RotateLocal(Transform, new Vector3(0, -8, 0), 0.9f).SetEase(Ease.OutCubic).SetTarget(this);
    }

    public void SetTrigger(string trigger)
    {
        if (trigger != OpenTrigger)
            return;
        State = OpenTrigger;
        Opens++;
        Tweens.Kill(this);
        Transform.LocalPosition = Vector3.Zero;
        float t = 0f;
        if (_lidAngle > 1f)
        {
            // Slam the lid shut so every prize gets its own opening.
            Tweens.Value(_lidAngle, 0f, 0.12f, SetLid, this).SetEase(Ease.InQuad);
            Tweens.Value(_lightLevel, 0.2f, 0.12f, SetLight, this);
            if (Prize is not null)
                Tweens.Scale(Prize, Vector3.Zero, 0.12f).SetTarget(this);
            t = 0.12f;
        }
        // Shake: a few quick turns about the upright and a squash.
        var baseRotation = MathUtil.FromEuler(0, -8, 0);
        Tweens.Value(0f, 1f, 0.3f, k =>
        {
            float wobble = MathF.Sin(k * MathF.PI * 6f) * (1f - k) * 7f;
            Transform.LocalRotation = baseRotation * MathUtil.FromEuler(0, 0, wobble);
            float squash = 1f - 0.08f * MathF.Sin(k * MathF.PI);
            Transform.LocalScale = new Vector3(2f - squash, squash, 2f - squash);
        }, this).SetDelay(t).SetEase(Ease.Linear);
        t += 0.3f;
        Tweens.Value(0f, OpenLidDegrees, LidOpenAt - t, SetLid, this).SetDelay(t).SetEase(Ease.OutBack);
        Tweens.Delay(t, Burst, this);
        // The sound's creak runs under the shake and its thump lands as the lid flies open.
        Tweens.Delay(Math.Max(0f, t - 0.3f), () => GameAudio.Cue(GameSound.ChestOpen, 0.8f), this);
    }

    private void Burst()
    {
        Sparks?.Play();
        Tweens.Value(1.8f, 0.6f, 0.8f, SetLight, this).SetEase(Ease.OutCubic);
        if (Glow is not null)
        {
            Glow.LocalScale = new Vector3(0.2f);
            Tweens.Scale(Glow, Vector3.One, 0.35f).SetEase(Ease.OutBack).SetTarget(this);
        }
        if (Prize is not null)
        {
            var from = new Vector3(0, Height() * 0.9f, 0) + Transform.LocalPosition;
            Prize.LocalPosition = from;
            Prize.LocalScale = new Vector3(0.3f);
            Tweens.MoveLocal(Prize, PrizeRest, 0.55f).SetEase(Ease.OutBack).SetTarget(this);
            Tweens.Scale(Prize, Vector3.One, 0.55f).SetEase(Ease.OutBack).SetTarget(this);
        }
    }

    private static float Height() => ChestModel.Height;

    private void SetLid(float degrees)
    {
        _lidAngle = degrees;
        if (Hinge is not null)
            Hinge.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
    }

    private void SetLight(float level)
    {
        _lightLevel = level;
        if (InnerLight is not null)
            InnerLight.Intensity = level;
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
