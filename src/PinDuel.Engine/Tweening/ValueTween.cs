namespace PinDuel.Engine;

/// <summary>A tween of any value with a getter, a setter and an interpolation.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start;
    private T _end;
    private bool _fixedStart;

    internal ValueTween(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _end = end;
        _start = end;
    }

    /// <summary>Fixes the start value instead of reading it when the tween begins.</summary>
    public ValueTween<T> StartingAt(T start)
    {
        _start = start;
        _fixedStart = true;
        return this;
    }

    protected override void Apply(float easedProgress) => _setter(_lerp(_start, _end, easedProgress));

    protected override void CaptureStart()
    {
        if (!_fixedStart)
        {
            _start = _getter();
        }
    }

    protected override void MakeFrom()
    {
        var current = _getter();
        _start = _end;
        _end = current;
        _fixedStart = true;
    }
}
