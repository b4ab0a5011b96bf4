using PinDuel.Engine;

namespace PinDuel.InGameUi;

/// <summary>The pin counter: shows which pins still stand after each ball.</summary>
public sealed class Counter : Component
{
    private PinCounterGraphic? _meshRenderer;

    public PinCounterGraphic? Graphic => _meshRenderer;

    /// <summary>Lights pins 1 to 10 that are in <paramref name="stands"/> and dims the others.</summary>
    public void SetCounter(IEnumerable<int> stands)
    {
        var standing = new HashSet<int>(stands);
        var values = new float[10];
        for (var id = 1; id <= 10; id++)
            values[id - 1] = standing.Contains(id) ? 1f : 0f;
        _meshRenderer?.SetFloatArray(PinCounterGraphic.ArrayProperty, values);
    }

    protected override void Awake()
    {
        _meshRenderer = GetComponent<PinCounterGraphic>();
        _meshRenderer?.SetFloatArray(PinCounterGraphic.ArrayProperty, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]);
    }
}
