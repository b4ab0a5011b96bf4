namespace PinDuel.Engine.Rendering;

/// <summary>Colours at times 0..1, blended linearly between keys and held beyond the ends.</summary>
public sealed class Gradient
{
    private readonly List<(float Time, Color Color)> _keys = [];

    public Gradient()
    {
    }

    public Gradient(params (float Time, Color Color)[] keys)
    {
        foreach (var k in keys)
        {
            AddKey(k.Time, k.Color);
        }
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public static Gradient TwoColor(Color start, Color end) => new((0f, start), (1f, end));

    public Gradient AddKey(float time, Color color)
    {
        var i = _keys.FindIndex(k => k.Time > time);
        _keys.Insert(i < 0 ? _keys.Count : i, (time, color));
        return this;
    }

    public Color Evaluate(float t)
    {
        if (_keys.Count == 0)
        {
            return Color.White;
        }
        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }
        for (var i = 1; i < _keys.Count; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 - t0 < 1e-9f ? 1f : (t - t0) / (t1 - t0));
            }
        }
        return _keys[^1].Color;
    }
}
