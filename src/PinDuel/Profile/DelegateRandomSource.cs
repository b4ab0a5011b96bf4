namespace PinDuel.Profile;

/// <summary>An <see cref="IRandomSource"/> over two functions, e.g. the engine's generator.</summary>
public sealed class DelegateRandomSource : IRandomSource
{
    private readonly Func<int, int, int> _range;
    private readonly Func<float> _value;

    public DelegateRandomSource(Func<int, int, int> range, Func<float> value)
    {
        _range = range;
        _value = value;
    }

    public int Range(int minInclusive, int maxExclusive) => _range(minInclusive, maxExclusive);

    public float Value => _value();
}
