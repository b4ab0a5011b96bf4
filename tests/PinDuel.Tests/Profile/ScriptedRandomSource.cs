using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

/// <summary>Gives the values it was told, in order; integers come from their own list.</summary>
internal sealed class ScriptedRandomSource : IRandomSource
{
    private readonly Queue<float> _values;
    private readonly Queue<int> _integers;

    public ScriptedRandomSource(IEnumerable<float>? values = null, IEnumerable<int>? integers = null)
    {
        _values = new Queue<float>(values ?? []);
        _integers = new Queue<int>(integers ?? []);
    }

    public List<(int Min, int Max)> RangeCalls { get; } = [];

    /// <summary>Values not drawn yet.</summary>
    public int Remaining => _values.Count;

    public float Value => _values.Count > 0 ? _values.Dequeue() : 0f;

    public int Range(int minInclusive, int maxExclusive)
    {
        RangeCalls.Add((minInclusive, maxExclusive));
        int v = _integers.Count > 0 ? _integers.Dequeue() : minInclusive;
        Assert.InRange(v, minInclusive, maxExclusive - 1);
        return v;
    }
}
