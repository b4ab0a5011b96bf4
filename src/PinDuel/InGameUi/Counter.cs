using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>The pin counter: shows which pins still stand after each ball.</summary>
public sealed class Counter : Component
{
    private PinCounterGraphic? _meshRenderer;

    // Pixels kept between the counter and the aiming visuals, and how fast it gets out of their way.
    private const float Clearance = 10f;
    private const float FadeSpeed = 10f;

    public PinCounterGraphic? Graphic => _meshRenderer;

    /// <summary>The counter's panel, faded out while the aiming visuals come near it.</summary>
    public FadeGroup? Panel { get; set; }

    /// <summary>Where the aiming visuals are on screen (centre and radius in pixels); the counter never covers them.</summary>
    public Func<IEnumerable<(Vector2 Centre, float Radius)>>? AimingArea { get; set; }

    /// <summary>True while the counter stands aside for the aiming visuals.</summary>
    public bool Aside { get; private set; }

    /// <summary>Lights pins 1 to 10 that are in <paramref name="stands"/> and dims the others.</summary>
    public void SetCounter(IEnumerable<int> stands)
    {
        var standing = new HashSet<int>(stands);
        var values = new float[10];
        for (var id = 1; id <= 10; id++)
            values[id - 1] = standing.Contains(id) ? 1f : 0f;
        _meshRenderer?.SetFloatArray(PinCounterGraphic.ArrayProperty, values);
    }

    protected override void LateUpdate()
    {
        if (Panel is null)
            return;
        var rect = Panel.GetComponent<RectTransform>()!.ScreenRect;
        Aside = false;
        foreach (var (centre, radius) in AimingArea?.Invoke() ?? [])
        {
            var nearest = Vector2.Clamp(centre, new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax));
            Aside |= Vector2.Distance(nearest, centre) < radius + Clearance;
        }
        var target = Aside ? 0f : 1f;
        var step = FadeSpeed * GameTime.DeltaTime;
        Panel.Alpha = Panel.Alpha < target ? MathF.Min(target, Panel.Alpha + step) : MathF.Max(target, Panel.Alpha - step);
    }

    protected override void Awake()
    {
        _meshRenderer = GetComponent<PinCounterGraphic>();
        _meshRenderer?.SetFloatArray(PinCounterGraphic.ArrayProperty, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]);
    }
}
