using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>A short note beside the ball saying why a gesture threw nothing; it holds a moment and fades.</summary>
public sealed class ThrowHint : Component
{
    public const float ShowSeconds = 1.8f;
    private const float FadeSeconds = 0.35f;

    // Canvas units below the ball's centre.
    private const float BelowBall = 58f;

    private float _shownAt = float.NegativeInfinity;

    public Label? Label { get; set; }

    public FadeGroup? Group { get; set; }

    /// <summary>The ball's centre on screen in pixels.</summary>
    public Func<Vector2>? BallOnScreen { get; set; }

    /// <summary>The text on show, or null once it has faded.</summary>
    public string? Shown => Group is { Alpha: > 0f } && Label is not null ? Label.Text : null;

    public void Show(string text)
    {
        if (Label is null || Group is null)
            return;
        Label.Text = text;
        Group.Alpha = 1f;
        _shownAt = GameTime.TimeSinceSceneLoad;
        Follow();
        UiFx.Pop(Group.Transform, 1.08f, 0.12f);
    }

    public void Hide()
    {
        if (Group is not null)
            Group.Alpha = 0f;
        _shownAt = float.NegativeInfinity;
    }

    protected override void LateUpdate()
    {
        if (Group is null || Group.Alpha <= 0f)
            return;
        var left = ShowSeconds - (GameTime.TimeSinceSceneLoad - _shownAt);
        Group.Alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        Follow();
    }

    private void Follow()
    {
        if (BallOnScreen is null || Group?.GetComponent<RectTransform>() is not { Canvas: { } canvas } rect)
            return;
        var at = canvas.ScreenToCanvas(BallOnScreen()) - new Vector2(0f, BelowBall);
        var half = rect.SizeDelta.X / 2f;
        at.X = Math.Clamp(at.X, half + 6f, MathF.Max(half + 6f, canvas.Size.X - half - 6f));
        rect.AnchoredPosition = at;
    }
}
