using PinDuel.Engine;

namespace PinDuel.InGameUi;

/// <summary>
/// The banner text of the match screen: plays one text at a time with the fade or the warp animation.
/// A request made while a text plays is dropped unless it asks to be queued.
/// </summary>
public sealed class TextInfo : Component
{
    private readonly Queue<Animation> _animations = new();
    private WarpText? _wrap;
    private FadeText? _fade;
    private bool _onAnimation;

    /// <summary>Scene value: the warp animation.</summary>
    public WarpText? Warp
    {
        get => _wrap;
        set => _wrap = value;
    }

    /// <summary>Scene value: the fade animation.</summary>
    public FadeText? Fade
    {
        get => _fade;
        set => _fade = value;
    }

    public bool OnAnimation => _onAnimation;

    /// <summary>Requests waiting or playing (the first one plays).</summary>
    public int Pending => _animations.Count;

    public void SetText(string text, AnimationType type, float animationDuration, float offset, bool queue)
    {
        if (!queue && _animations.Count > 0)
            return;
        _animations.Enqueue(new Animation(text, type, animationDuration, offset));
        if (!_onAnimation)
            NextAnimation();
    }

    private void NextAnimation()
    {
        if (_animations.Count == 0)
            return;
        var next = _animations.Peek();
        _onAnimation = true;
        if (next.type == AnimationType.Fade && _fade is not null)
            _fade.SetText(next.text, next.animationDuration, AnimationEnded, next.offset);
        else if (next.type == AnimationType.Warp && _wrap is not null)
            _wrap.SetText(next.text, next.animationDuration, AnimationEnded, next.offset);
        else
            AnimationEnded(); // nothing in the scene to play it on
    }

    private void AnimationEnded()
    {
        if (_animations.Count > 0)
            _animations.Dequeue();
        _onAnimation = false;
        NextAnimation();
    }

    /// <summary>One banner request.</summary>
    public sealed record Animation(string text, AnimationType type, float animationDuration, float offset);
}
