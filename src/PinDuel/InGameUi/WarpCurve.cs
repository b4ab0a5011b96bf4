using System.Numerics;

namespace PinDuel.InGameUi;

/// <summary>
/// A curve through keys with flat tangents: between two keys the value eases with 3s² − 2s³. Outside the first and
/// last key it keeps the end keys' values.
/// </summary>
public sealed class WarpCurve
{
    private readonly List<Vector2> _keys;

    public WarpCurve(params Vector2[] keys)
    {
        _keys = [.. keys];
        _keys.Sort(static (a, b) => a.X.CompareTo(b.X));
    }

    /// <summary>The double arch the banners bend along: humps of height 2 at a quarter and three quarters.</summary>
    public static WarpCurve DoubleArch() => new(new(0f, 0f), new(0.25f, 2f), new(0.5f, 0f), new(0.75f, 2f), new(1f, 0f));

    public IReadOnlyList<Vector2> Keys => _keys;

    public void SetKey(int index, Vector2 key)
    {
        _keys[index] = key;
        _keys.Sort(static (a, b) => a.X.CompareTo(b.X));
    }

    public WarpCurve Copy() => new([.. _keys]);

    public float Evaluate(float t)
    {
        if (_keys.Count == 0)
            return 0f;
        if (t <= _keys[0].X)
            return _keys[0].Y;
        if (t >= _keys[^1].X)
            return _keys[^1].Y;
        for (var i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (t > b.X)
                continue;
            var a = _keys[i - 1];
            var span = b.X - a.X;
            if (span <= 0f)
                return b.Y;
            var s = (t - a.X) / span;
            return a.Y + (b.Y - a.Y) * (3f * s * s - 2f * s * s * s);
        }
        return _keys[^1].Y;
    }
}
