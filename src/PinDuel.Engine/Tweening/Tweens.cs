using System.Numerics;

namespace PinDuel.Engine;

/// <summary>Makes tweens. Every tween plays at once (after its delay) and is stepped with the frame's game time.</summary>
public static class Tweens
{
    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, object? target = null) =>
        Start(new ValueTween<T>(target, getter, setter, end, duration, lerp));

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        To(getter, setter, end, duration, LerpFloat, target);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        To(getter, setter, end, duration, Vector3.Lerp, target);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        To(getter, setter, end, duration, Vector2.Lerp, target);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        To(getter, setter, end, duration, Color.LerpUnclamped, target);

    /// <summary>A plain value from one number to another, handed to a callback.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        var current = from;
        return To(() => current, v => { current = v; onValue(v); }, to, duration, LerpFloat, target).StartingAt(from);
    }

    /// <summary>Calls an action after some seconds of game time.</summary>
    public static Tween Delay(float seconds, Action action, object? target = null)
    {
        var t = Value(0, 1, seconds, static _ => { }, target);
        t.SetEase(Ease.Linear).OnComplete(action);
        return t;
    }

    public static ValueTween<Vector3> Move(Transform t, Vector3 to, float duration) =>
        To(() => t.Position, v => t.Position = v, to, duration, t);

    public static ValueTween<Vector3> MoveLocal(Transform t, Vector3 to, float duration) =>
        To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t);

    public static ValueTween<Vector3> Scale(Transform t, Vector3 to, float duration) =>
        To(() => t.LocalScale, v => t.LocalScale = v, to, duration, t);

    public static ValueTween<Vector3> Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Turns to a local rotation given as Euler angles in degrees.</summary>
    public static ValueTween<Quaternion> RotateLocal(Transform t, Vector3 toEuler, float duration) =>
        To(() => t.LocalRotation, v => t.LocalRotation = v, MathUtil.FromEuler(toEuler), duration, Quaternion.Slerp, t);

    /// <summary>Turns by the Euler angles in degrees about z (useful for spinning UI: 360 means one full turn).</summary>
    public static ValueTween<float> SpinZ(Transform t, float degrees, float duration)
    {
        var start = t.LocalEulerAngles;
        return To(() => 0f, a => t.LocalEulerAngles = start with { Z = start.Z + a }, degrees, duration, LerpFloat, t).StartingAt(0f);
    }

    /// <summary>Kills every tween tied to the target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Tweener.KillTarget(target, complete);

    public static int ActiveCount => Tweener.Count;

    private static TTween Start<TTween>(TTween tween) where TTween : Tween
    {
        Tweener.Add(tween);
        return tween;
    }

    private static float LerpFloat(float a, float b, float t) => a + (b - a) * t;
}
