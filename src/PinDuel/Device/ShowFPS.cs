using PinDuel.Engine;

namespace PinDuel.Device;

/// <summary>A frame-rate counter averaged over the last 100 frames, drawn at the top left when enabled.</summary>
public sealed class ShowFPS : Component
{
    public const int Frames = 100;

    private readonly float[] _times = new float[Frames];
    private float _fps;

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

    protected override void Update() => AddFrame(GameTime.FrameDelta);
}
