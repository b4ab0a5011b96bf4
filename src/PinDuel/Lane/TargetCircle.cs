using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>The ring of six segments that closes and fades in as the pull nears full power, spinning with the effect.</summary>
public sealed class TargetCircle : Component
{
    private readonly Transform?[] _segments = new Transform?[6];
    private float _ready;
    private float _speed;

    /// <summary>0 open and transparent, 1 closed and opaque.</summary>
    public float Ready { get => _ready; set => _ready = value; }

    /// <summary>Sets the spin: degrees per frame = effect × −10.</summary>
    public float Effect { set => _speed = TargetCircleLayout.Spin(value); }

    public float SpinSpeed => _speed;

    public byte Alpha { get; private set; }

    /// <summary>Segments in the order bottom-left, left, top-left, top-right, right, bottom-right.</summary>
    public void SetSegments(params Transform[] segments)
    {
        for (var i = 0; i < _segments.Length; i++)
        {
            _segments[i] = i < segments.Length ? segments[i] : null;
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < _segments.Length; i++)
        {
            if (_segments[i] is { } s)
            {
                s.LocalPosition = TargetCircleLayout.SegmentPosition(i, _ready);
            }
        }
        Alpha = TargetCircleLayout.Alpha(_ready);
        ApplyAlpha();
        Transform.Rotate(new System.Numerics.Vector3(0f, 0f, _speed));
    }

    private void ApplyAlpha()
    {
    }
}
