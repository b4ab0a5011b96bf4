using System.Collections;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Lane;

/// <summary>
/// The tutorial's animated hand: slides side to side for the slide step, pulls down for the pull step, and pulls
/// down and to the left for the curl step. Positions are in the canvas units of its parent.
/// </summary>
public sealed class Finger : Component
{
    // Values of the tutorial's steps that the hand acts out (the rest leave it shown and still).
    public const int Disabled = 0;
    public const int HorizontalFinger = 4;
    public const int Vertical = 7;
    public const int Effect = 9;

    private readonly List<Tween> _tweens = [];
    private Routine? _pending;

    public Image? Image { get; set; }

    public FadeGroup? CanvasGroup { get; set; }

    /// <summary>The tutorial step shown last.</summary>
    public int State { get; private set; }

    public IReadOnlyList<Tween> Tweens => _tweens;

    /// <summary>Shows the hand for a tutorial step after a delay; the step's value as the tutorial numbers it.</summary>
    public void Animate(int state, float delay)
    {
        State = state;
        SetShown(false);
        foreach (var t in _tweens)
        {
            t.Rewind();
        }
        StopRoutine(_pending);
        _pending = null;
        if (state != Disabled)
        {
            _pending = StartRoutine(Play(state, delay));
        }
    }

    private IEnumerator Play(int state, float delay)
    {
        yield return new WaitForSeconds(delay);
        SetShown(true);
        switch (state)
        {
            case HorizontalFinger:
                Forget();
                Transform.LocalPosition = new Vector3(-75f, -110f, 0f);
                Keep(PinDuel.Engine.Tweens.MoveLocal(Transform, new Vector3(75f, -110f, 0f), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine));
                break;
            case Vertical:
                Pull(new Vector3(6f, -250f, 0f));
                break;
            case Effect:
                Pull(new Vector3(-75f, -250f, 0f));
                break;
        }
    }

    private void Pull(Vector3 end)
    {
        Forget();
        Transform.LocalPosition = new Vector3(6f, -110f, 0f);
        Keep(PinDuel.Engine.Tweens.MoveLocal(Transform, end, 1.5f).SetLoops(-1, LoopType.Restart));
        if (CanvasGroup is not null)
        {
            CanvasGroup.Alpha = 1f;
            Keep(UiTweens.Fade(CanvasGroup, 0f, 1.5f).SetLoops(-1, LoopType.Restart));
        }
    }

    private void Keep(Tween t) => _tweens.Add(t);

    private void Forget()
    {
        foreach (var t in _tweens)
        {
            t.Kill();
        }
        _tweens.Clear();
    }

    private void SetShown(bool shown)
    {
        if (Image is not null)
        {
            Image.Enabled = shown;
        }
    }
}
