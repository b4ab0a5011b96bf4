using PinDuel.Audio;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>
/// A turn timer: its own image fills up as the time runs, the label counts the last seconds down, and the callback
/// runs once when the fill is full.
/// </summary>
public sealed class Timer : Component
{
    /// <summary>The last seconds are counted on the label from here down.</summary>
    public const float CountdownFrom = 5.5f;

    private float _totalTime = 20f;
    private Label? _label;
    private Image? _image;
    private float _enabledTime;
    private bool _active;
    private int _lastTick;

    /// <summary>Scene value: the length of a turn in seconds.</summary>
    public float TotalTime
    {
        get => _totalTime;
        set => _totalTime = MathF.Max(0.01f, value);
    }

    /// <summary>Scene value: the fill colour while plenty of time is left, and when the countdown shows.</summary>
    public Color CalmColor { get; set; } = UiStyle.Accent;

    public Color HurryColor { get; set; } = UiStyle.Danger;

    /// <summary>The one callback run when the time is up (assigned, not added to).</summary>
    public Action? OnTimeEnd { get; set; }

    public bool IsActive => _active;

    public Label? Label => _label;

    public Image? Image => _image;

    public void Play()
    {
        if (_active)
            return;
        _lastTick = 0;
        _enabledTime = Now;
        _active = true;
    }

    public void Stop()
    {
        if (_label is not null)
            _label.Text = "";
        if (_image is not null)
            _image.FillAmount = 0f;
        _active = false;
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponentsInChildren<Label>().FirstOrDefault() is { } label)
            {
                _label = label;
                break;
            }
        }
    }

    protected override void Update()
    {
        if (!_active)
            return;
        var now = Now;
        var fraction = Math.Clamp((now - _enabledTime) / _totalTime, 0f, 1f);
        var remaining = _enabledTime + _totalTime - now;
        Tick(remaining);
        if (_label is not null)
        {
            _label.Text = remaining <= CountdownFrom
                ? MathF.Round(MathF.Max(0f, remaining), MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "";
        }
        if (_image is not null)
        {
            _image.FillAmount = fraction;
            _image.Color = remaining <= CountdownFrom ? HurryColor : CalmColor;
        }
        if (fraction >= 1f)
        {
            _active = false;
            OnTimeEnd?.Invoke();
        }
    }

    private static float Now => GameTime.TimeSinceSceneLoad;

    // One tick as each of the last seconds appears on the label, higher for the very last.
    private void Tick(float remaining)
    {
        var second = (int)MathF.Round(MathF.Max(0f, remaining), MidpointRounding.ToEven);
        if (remaining > CountdownFrom || second == _lastTick || second <= 0)
        {
            return;
        }
        _lastTick = second;
        GameAudio.Cue(GameSound.TimerTick, 0.5f, second == 1 ? 1.5f : 1f);
    }
}
