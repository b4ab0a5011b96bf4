using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>
/// The strike and spare banner: a glowing band fades in and out while the text pops up from below, bouncing into
/// view and fading away again.
/// </summary>
public sealed class StrikeSpareAnim : Component
{
    public const string StrikeText = "STRIKE!";
    public const string SpareText = "SPARE!";

    private Image? _background;
    private Label? _label;

    /// <summary>Scene value: the band behind the text.</summary>
    public Image? Background
    {
        get => _background;
        set => _background = value;
    }

    /// <summary>Scene value: the banner's text.</summary>
    public Label? Label
    {
        get => _label;
        set => _label = value;
    }

    /// <summary>Scene value: rays behind the text that turn slowly and shine as much as the band.</summary>
    public Image? Rays { get; set; }

    /// <summary>Scene value: paper bits thrown out as the text comes in.</summary>
    public ConfettiBurst? Confetti { get; set; }

    /// <summary>True while the band or the text can still be seen.</summary>
    public bool IsShowing => (_background?.Color.A ?? 0f) > 0.001f || (_label?.Color.A ?? 0f) > 0.001f;

    public void Play(string text)
    {
        if (_background is null || _label is null)
            return;
        Tweens.Kill(_background);
        Tweens.Kill(_label);

        _background.Color = _background.Color.WithAlpha(0f);
        _label.Color = _label.Color.WithAlpha(0f);
        _label.Transform.LocalScale = Vector3.Zero;
        var p = _label.Transform.LocalPosition;
        _label.Transform.LocalPosition = p with { Y = -100f };

        _label.Text = text;

        UiTweens.Alpha(_background, 0.8f, 1.5f).SetEase(Ease.InOutQuad).SetLoops(2, LoopType.Yoyo);
        UiTweens.Alpha(_label, 1f, 1f).SetEase(Ease.InOutBounce).SetLoops(2, LoopType.Yoyo).SetDelay(0.5f);
        Tweens.Scale(_label.Transform, Vector3.One, 1f).SetEase(Ease.InOutQuad).SetTarget(_label);
        Tweens.To(() => _label.Transform.LocalPosition.Y, y => _label.Transform.LocalPosition = _label.Transform.LocalPosition with { Y = y },
            50f, 3f, _label);
        Confetti?.Burst();
    }

    protected override void LateUpdate()
    {
        if (Rays is null || _background is null)
            return;
        Rays.Color = Rays.Color.WithAlpha(_background.Color.A * 0.75f);
        if (Rays.Color.A > 0f)
        {
            var e = Rays.Transform.LocalEulerAngles;
            Rays.Transform.LocalEulerAngles = e with { Z = (e.Z + GameTime.FrameDelta * 25f) % 360f };
        }
    }
}
