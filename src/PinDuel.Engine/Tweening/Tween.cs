namespace PinDuel.Engine;

/// <summary>
/// An animation of one value over game time: optional delay, an ease, loops, callbacks. Start values are taken when the
/// delay ends (or at once for a "from" tween). Made through <see cref="Tweens"/>.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onUpdate;
    private bool _started;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    public object? Target { get; private set; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Seconds since the tween began, delay included.</summary>
    public float Elapsed { get; private set; }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Ties the tween to an object for <see cref="Tweens.Kill"/>; objects' own tweens die with them.</summary>
    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        _onUpdate += action;
        return this;
    }

    /// <summary>Plays from the given end value back to the current one; the value jumps there at once.</summary>
    public Tween From()
    {
        MakeFrom();
        _started = true;
        Apply(0f);
        return this;
    }

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (!IsKilled)
        {
            IsPlaying = true;
        }
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }
        if (complete && !IsComplete)
        {
            EnsureStarted();
            Apply(FinalProgress());
            IsComplete = true;
            IsKilled = true;
            _onComplete?.Invoke();
            return;
        }
        IsKilled = true;
    }

    /// <summary>Back to the start value and paused.</summary>
    public void Rewind()
    {
        if (_started)
        {
            Apply(0f);
        }
        Elapsed = 0;
        IsComplete = false;
        IsPlaying = false;
    }

    /// <summary>Back to the start and playing again, delay included.</summary>
    public void Restart()
    {
        Rewind();
        if (!IsKilled)
        {
            IsPlaying = true;
            Tweener.Add(this);
        }
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || IsKilled || IsComplete)
        {
            return;
        }
        Elapsed += dt;
        if (Elapsed < Delay)
        {
            return;
        }
        EnsureStarted();
        var active = Elapsed - Delay;
        var cycles = Duration <= 0f ? float.PositiveInfinity : active / Duration;
        if (Loops >= 0 && cycles >= Loops)
        {
            Apply(FinalProgress());
            IsComplete = true;
            _onUpdate?.Invoke();
            _onComplete?.Invoke();
            return;
        }
        var cycle = (int)MathF.Floor(cycles);
        var p = cycles - cycle;
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            p = 1f - p;
        }
        Apply(Easing.Evaluate(Ease, p));
        _onUpdate?.Invoke();
    }

    /// <summary>Sets the value for an eased progress (0 = start, 1 = end).</summary>
    protected abstract void Apply(float easedProgress);

    /// <summary>Reads the start value from the animated thing.</summary>
    protected abstract void CaptureStart();

    /// <summary>Swaps start and end so the tween runs towards the current value.</summary>
    protected abstract void MakeFrom();

    private void EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            CaptureStart();
        }
    }

    private float FinalProgress()
    {
        // A yoyo with an even number of loops ends back at the start.
        if (LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0)
        {
            return Easing.Evaluate(Ease, 0f);
        }
        return Easing.Evaluate(Ease, 1f);
    }
}
