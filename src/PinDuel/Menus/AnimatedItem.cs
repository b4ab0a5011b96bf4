/*
 * Flies one icon from a start to an end point in two tweened legs, with a sine wobble laid on
 * ChildRect while the tweens move the item's own transform. AnimationPool sets Pool and then calls
 * Animate with the icon's index, which picks a random middle point and starts Flight. Update
 * wobbles the child while the active flag is up, and Flight lowers the flag and hides the icon on
 * landing.
 */
using System.Collections;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>One icon of an <see cref="AnimationPool"/>: out to a scattered point, a pause, then to the end, wobbling less as it nears it.</summary>
public sealed class AnimatedItem : Component
{
    private RectTransform? _rect;
    private Graphic? _image;
    private Vector3 _middlePosition;
    private Vector3 _startPosition;
    private Vector3 _endPosition;
    private float _phase;
    private float _order;
    private bool _active;
    private Routine? _flight;

    /// <summary>Set by the pool at its creation.</summary>
    public AnimationPool? Pool { get; internal set; }

    /// <summary>Scene value: the inner element that wobbles.</summary>
    public RectTransform? ChildRect { get; set; }

    public bool IsFlying => _active;

    public Vector3 MiddlePosition => _middlePosition;

    public void Animate(Vector3 startPosition, Vector3 endPosition, int order)
    {
        var pool = Pool;
        if (pool is null)
        {
            return;
        }
        _phase = Rng.Range(0f, MathF.Tau);
        _startPosition = startPosition;
        _endPosition = endPosition;
        _order = order;
        var theta = Rng.Range(0f, MathF.Tau);
        var r = Rng.Range(0f, pool.OpenRange);
        // The radius itself is drawn evenly, so icons crowd towards the start instead of filling
        // the disc evenly.
        _middlePosition = startPosition + new Vector3(r * MathF.Sin(theta), r * MathF.Cos(theta), 0f);
        _active = true;
        _image?.GameObject.SetActive(true);
        // The icon may still be in flight; a leftover routine would hide it midway through the new
        // one.
        StopRoutine(_flight);
        Tweens.Kill(this);
        _flight = StartRoutine(Flight(pool));
    }

    protected override void Awake()
    {
        _rect = RectTransform.Of(GameObject);
        _image = GameObject.GetComponentsInChildren<Graphic>().FirstOrDefault();
        _image?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_active || ChildRect is null || Pool is not { } pool || _rect is null)
        {
            return;
        }
        var t = GameTime.TimeSinceSceneLoad;
        var here = _rect.AnchoredPosition;
        var d = Vector2.Distance(here, new Vector2(_endPosition.X, _endPosition.Y));
        var total = Vector2.Distance(new Vector2(_startPosition.X, _startPosition.Y), new Vector2(_endPosition.X, _endPosition.Y));
        // Full FlowRange at the start's distance from the end, half of it midway, none on arrival;
        // equal points would divide by zero.
        var amount = total > 0f ? pool.FlowRange * d / total : 0f;
        ChildRect.AnchoredPosition = new Vector2(MathF.Sin(pool.XSpeed * t + _phase), MathF.Sin(pool.YSpeed * t + _phase)) * amount;
    }

    private IEnumerator Flight(AnimationPool pool)
    {
        Transform.LocalPosition = _startPosition;
        Tweens.MoveLocal(Transform, _middlePosition, pool.FirstAnimationLength).SetEase(Ease.InOutCubic).SetTarget(this);
        // The index staggers departures: at an interval of 0.05 s, index 4 leaves 0.2 s after
        // index 0 and lands 0.2 s after the pool's callback.
        yield return new WaitForSeconds(pool.FirstAnimationLength + pool.WaitingAnimationLength + _order * pool.IntervalAnimationLength);
        Tweens.MoveLocal(Transform, _endPosition, pool.SecondAnimationLength).SetEase(Ease.InOutSine).SetTarget(this);
        yield return new WaitForSeconds(pool.SecondAnimationLength);
        _active = false;
        _image?.GameObject.SetActive(false);
        // The pitch climbs from 0.94 to 1.06 over five icons, and index 5 starts again at 0.94.
        if (pool.LandSound is { } sound)
        {
            // A shower of small chimes, each icon a touch higher than the last.
            PinDuel.Audio.GameAudio.Cue(sound, 0.3f, 0.94f + 0.03f * (_order % 5));
        }
    }
}
