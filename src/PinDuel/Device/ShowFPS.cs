using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Device;

/// <summary>A frame-rate counter averaged over the last 100 frames, drawn at the top left when enabled (key F switches it).</summary>
public sealed class ShowFPS : Component
{
    public const int Frames = 100;

    private readonly float[] _times = new float[Frames];
    private float _fps;
    private Label? _label;

    /// <summary>Whether the counter is drawn (a scene value).</summary>
    public bool Shown { get; set; }

    public float Fps => _fps;

    public string Text => _fps.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Adds one frame's duration; the rate is known once 100 frames have been seen.</summary>
    public void AddFrame(float duration)
    {
        Array.Copy(_times, 1, _times, 0, Frames - 1);
        _times[Frames - 1] = duration;
        if (_times[0] != 0f)
        {
            var sum = 0f;
            foreach (var t in _times)
            {
                sum += t;
            }
            _fps = Frames / sum;
        }
    }

    protected override void Update()
    {
        AddFrame(GameTime.FrameDelta);
        if (Input.GetKeyDown(Key.F))
        {
            Shown = !Shown;
        }
        if (!Shown)
        {
            if (_label is not null)
            {
                _label.Enabled = false;
            }
            return;
        }
        _label ??= MakeLabel();
        _label.Enabled = true;
        _label.Text = Text;
    }

    protected override void OnDestroy()
    {
        if (_label is not null)
        {
            Destroy(_label.Transform.Root().GameObject);
        }
    }

    // A label 100 × 20 pixels at (10, 100) from the top left, on a canvas of its own above everything.
    private static Label MakeLabel()
    {
        var canvas = Ui.Canvas("FPS", 10_000);
        canvas.ReferenceResolution = new Vector2(Screen.Width, Screen.Height);
        var label = Ui.Label("Fps", canvas.Transform, "0", 16f, Color.White);
        var rt = label.RectTransform;
        rt.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(100f, 20f);
        rt.AnchoredPosition = new Vector2(10f, -100f);
        label.Align = HorizontalAlign.Left;
        label.ShadowColor = Color.Black;
        return label;
    }
}
