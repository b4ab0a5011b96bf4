using System.Collections;
using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Menus;

/// <summary>
/// A swarm of icons (coins, gems, trophies) that bursts out around a start point, hovers, and flies one after
/// another to an end point; the callback comes once, after the three phase lengths.
/// </summary>
public sealed class AnimationPool : Component
{
    private float _firstAnimationLength = 1f;
    private float _secondAnimationLength = 1f;
    private float _waitingAnimationLength = 1f;
    private float _intervalAnimationLength = 0.05f;
    private float _delay;
    private AnimatedItem[] _animatedItems = [];

    public float FirstAnimationLength
    {
        get => _firstAnimationLength;
        set => _firstAnimationLength = MathF.Max(0f, value);
    }

    public float SecondAnimationLength
    {
        get => _secondAnimationLength;
        set => _secondAnimationLength = MathF.Max(0f, value);
    }

    public float WaitingAnimationLength
    {
        get => _waitingAnimationLength;
        set => _waitingAnimationLength = MathF.Max(0f, value);
    }

    public float IntervalAnimationLength
    {
        get => _intervalAnimationLength;
        set => _intervalAnimationLength = MathF.Max(0f, value);
    }

    /// <summary>Amplitude of each icon's wobble, in canvas units.</summary>
    public float FlowRange { get; set; } = 10f;

    public float XSpeed { get; set; } = 10f;

    public float YSpeed { get; set; } = 10f;

    /// <summary>Radius of the scatter around the start.</summary>
    public float OpenRange { get; set; } = 100f;

    public IReadOnlyList<AnimatedItem> Items => _animatedItems;

    /// <summary>Scene value: the sound each icon makes as it lands (none for a silent swarm).</summary>
    public PinDuel.Audio.GameSound? LandSound { get; set; }

    /// <summary>Number of bursts started and not yet called back.</summary>
    public int Running { get; private set; }

    public void Animate(Vector3 startPosition, Vector3 endPosition, Action? callback, int openRange, float delay)
    {
        _delay = delay;
        OpenRange = openRange;
        Running++;
        StartRoutine(Burst(startPosition, endPosition, callback));
    }

    protected override void Awake()
    {
        _animatedItems = [.. GameObject.GetComponentsInChildren<AnimatedItem>()];
        foreach (var item in _animatedItems)
        {
            item.Pool = this;
        }
    }

    private IEnumerator Burst(Vector3 start, Vector3 end, Action? callback)
    {
        if (_delay > 0f)
        {
            yield return new WaitForSeconds(_delay);
        }
        for (var k = 0; k < _animatedItems.Length; k++)
        {
            _animatedItems[k].Animate(start, end, k);
        }
        yield return new WaitForSeconds(_firstAnimationLength);
        yield return new WaitForSeconds(_secondAnimationLength);
        yield return new WaitForSeconds(_waitingAnimationLength);
        Running--;
        callback?.Invoke();
    }
}
