namespace PinDuel.Engine.Rendering;

/// <summary>Values at times 0..1, joined linearly and held beyond the ends.</summary>
public sealed class Curve
{
    private readonly List<(float Time, float Value)> _keys = [];

    public Curve()
    {
    }

    public Curve(params (float Time, float Value)[] keys)
    {
        foreach (var k in keys)
        {
            AddKey(k.Time, k.Value);
        }
    }

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    public static Curve Linear(float start, float end) => new((0f, start), (1f, end));

    public static Curve Constant(float value) => new((0f, value));

    public Curve AddKey(float time, float value)
    {
        var i = _keys.FindIndex(k => k.Time > time);
        _keys.Insert(i < 0 ? _keys.Count : i, (time, value));
        return this;
    }

    public float Evaluate(float t)
    {
        if (_keys.Count == 0)
        {
            return 1f;
        }
        if (t <= _keys[0].Time)
        {
            return _keys[0].Value;
        }
        for (var i = 1; i < _keys.Count; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, v0) = _keys[i - 1];
                var (t1, v1) = _keys[i];
                return t1 - t0 < 1e-9f ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
        }
        return _keys[^1].Value;
    }
}
