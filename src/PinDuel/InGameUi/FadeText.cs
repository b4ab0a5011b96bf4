using System.Collections;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>Fades a text in over the first quarter of its time, holds it, and fades it out over the last quarter.</summary>
public sealed class FadeText : Component
{
    private Label? _textComponent;
    private FadeGroup? _canvasGroup;
    private Action? _OnFinish;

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
        _OnFinish = OnFinish;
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
            UiTweens.Fade(_canvasGroup, 1f, d * 0.25f);
        yield return new WaitForSeconds(d * 0.75f);
        if (_canvasGroup is not null)
            UiTweens.Fade(_canvasGroup, 0f, d * 0.25f);
        yield return new WaitForSeconds(d * 0.25f);
        _OnFinish?.Invoke();
    }
}
