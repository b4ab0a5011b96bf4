using System.Collections;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// Makes the ball appear: at once, or dissolving in (the visual ball's "_Cutoff" from 0 to 1) behind two growing,
/// fading force fields, two turning line rings and a particle burst.
/// </summary>
public sealed class ShowBallEffect : Component
{
    public const string CutoffName = "_Cutoff";
    public const string AlphaName = "_Alpha";

    private readonly List<Routine> _routines = [];

    public ParticleSystem? Particles { get; set; }

    /// <summary>Gives access to the ball's shadow.</summary>
    public Ball? Ball { get; set; }

    /// <summary>Ball decoration shown with the shadow.</summary>
    public GameObject? Roles { get; set; }

    public Transform? ForceField1 { get; set; }

    public Transform? ForceField2 { get; set; }

    public Transform? Radial1 { get; set; }

    public Transform? Radial2 { get; set; }

    /// <summary>The visible ball; its material's "_Cutoff" is 0 hidden, 1 fully shown.</summary>
    public MeshRenderer? VisualBall { get; set; }

    public float ParticleDelay { get; set; } = 0.5f;

    public float RoleDelay { get; set; } = 0.5f;

    public float FadeOutDurationRadial { get; set; } = 0.25f;

    public float RotationSpeedRadial1 { get; set; } = 0.3f;

    public float RotationSpeedRadial2 { get; set; } = 0.3f;

    public float StartDelayRadial1 { get; set; }

    public float StartDelayRadial2 { get; set; }

    public float ScaleDurationRadial1 { get; set; } = 0.25f;

    public float ScaleDurationRadial2 { get; set; } = 0.25f;

    /// <summary>Time the rings stay at full size.</summary>
    public float PosScaleDurationRadial1 { get; set; } = 0.5f;

    public float PosScaleDurationRadial2 { get; set; } = 0.5f;

    public float ScaleSizeRadial1 { get; set; } = 2f;

    public float ScaleSizeRadial2 { get; set; } = 2f;

    public float ScaleDurationForce { get; set; } = 1.5f;

    public float StartDelayForce1 { get; set; }

    public float StartDelayForce2 { get; set; } = 0.3f;

    public float Cutoff => VisualBall?.Material?.GetFloat(CutoffName) ?? 1f;

    public void Show(bool animate)
    {
        if (!animate)
        {
            Roles?.SetActive(true);
            Ball?.Shadow?.SetActive(true);
            SetCutoff(1f);
            return;
        }
        ResetEffect();
        Keep(StartRoutine(After(ParticleDelay, () => Particles?.Play())));
        Keep(StartRoutine(After(RoleDelay, () =>
        {
            Roles?.SetActive(true);
            Ball?.Shadow?.SetActive(true);
        })));
        if (Camera.Main is { } cam)
        {
            Transform.Rotation = cam.Transform.Rotation;
        }
        ForceFieldAnimation(ForceField1, StartDelayForce1, ScaleDurationForce);
        ForceFieldAnimation(ForceField2, StartDelayForce2, ScaleDurationForce);
        RadialAnimation(Radial1, RotationSpeedRadial1, StartDelayRadial1, ScaleDurationRadial1, PosScaleDurationRadial1, ScaleSizeRadial1);
        RadialAnimation(Radial2, RotationSpeedRadial2, StartDelayRadial2, ScaleDurationRadial2, PosScaleDurationRadial2, ScaleSizeRadial2);
        SetCutoff(0f);
        if (VisualBall?.Material is { } m)
        {
            Tweens.Value(0f, 1f, 1.7f, v => m.SetFloat(CutoffName, v), m).SetDelay(0.5f).SetEase(Ease.Linear);
        }
    }

    public void ResetEffect()
    {
        Roles?.SetActive(false);
        Ball?.Shadow?.SetActive(false);
        SetCutoff(0f);
    }

    private void ForceFieldAnimation(Transform? f, float delay, float duration)
    {
        if (f?.GameObject.GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }
        renderer.Enabled = true;
        var material = renderer.Material;
        material?.SetFloat(AlphaName, 1f);
        Tweens.Scale(f, Vector3.One, duration).SetDelay(delay);
        if (material is not null)
        {
            Tweens.Value(1f, 0f, 0.75f * duration, v => material.SetFloat(AlphaName, v), material).SetDelay(delay + 0.25f * duration);
        }
        Keep(StartRoutine(After(delay + duration, () => Finish(f, renderer))));
    }

    private void RadialAnimation(Transform? r, float speed, float delay, float scaleDuration, float hold, float size)
    {
        if (r?.GameObject.GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }
        var fade = FadeOutDurationRadial;
        renderer.Enabled = true;
        r.Rotation = Quaternion.Identity;
        var material = renderer.Material;
        material?.SetFloat(AlphaName, 1f);
        Tweens.Scale(r, new Vector3(size), scaleDuration).SetDelay(delay);
        Tweens.RotateLocal(r, new Vector3(0f, 0f, speed * -40f), delay + scaleDuration + hold + fade).SetEase(Ease.Linear);
        if (material is not null)
        {
            Tweens.Value(1f, 0f, fade, v => material.SetFloat(AlphaName, v), material).SetDelay(delay + scaleDuration + hold);
        }
        Keep(StartRoutine(After(delay + scaleDuration + hold + fade, () => Finish(r, renderer))));
    }

    private static void Finish(Transform t, MeshRenderer renderer)
    {
        renderer.Enabled = false;
        t.LocalScale = Vector3.Zero;
        renderer.Material?.SetFloat(AlphaName, 0f);
    }

    private void SetCutoff(float value) => VisualBall?.Material?.SetFloat(CutoffName, value);

    private void Keep(Routine routine)
    {
        _routines.RemoveAll(static r => r.IsDone);
        _routines.Add(routine);
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
