using System.Collections;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>
/// Shows a text for its time and fades it out over the last quarter. It arrives at full strength, settling from a
/// slight swell over the first quarter: a banner that faded in was unreadable for its first frames.
/// </summary>
public sealed class FadeText : Component
{
    private Label? _textComponent;
    private FadeGroup? _canvasGroup;
    private Action? _onFinish;

    /// <summary>Scene value: the text shown.</summary>
    public Label? TextComponent
    {
        get => _textComponent;
        set => _textComponent = value;
    }

    /// <summary>Scene value: the group faded in and out (it starts hidden).</summary>
    public FadeGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    public void SetText(string text, float animationDuration, Action? OnFinish, float offset)
    {
        _onFinish = OnFinish;
        if (_textComponent is not null)
        {
            _textComponent.Text = text;
            _textComponent.Transform.LocalPosition = new Vector3(0f, offset, 0f);
        }
        StartRoutine(Animate(animationDuration));
    }

    private IEnumerator Animate(float d)
    {
        if (_canvasGroup is not null)
        {
            Tweens.Kill(_canvasGroup);
            _canvasGroup.Alpha = 1f;
            var t = _canvasGroup.Transform;
            Tweens.Kill(t);
            t.LocalScale = new Vector3(1.12f, 1.12f, 1f);
            Tweens.Scale(t, Vector3.One, d * 0.25f).SetEase(Ease.OutBack).SetTarget(t);
        }
        yield return new WaitForSeconds(d * 0.75f);
        if (_canvasGroup is not null)
            UiTweens.Fade(_canvasGroup, 0f, d * 0.25f);
        yield return new WaitForSeconds(d * 0.25f);
        _onFinish?.Invoke();
    }
}
