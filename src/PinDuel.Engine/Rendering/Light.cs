namespace PinDuel.Engine.Rendering;

/// <summary>
/// A light. The first enabled directional light is the sun; up to <see cref="MaxPointLights"/> point lights
/// (the nearest to the camera) add to it. Ambient light and fog live in <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Component
{
    public const int MaxPointLights = 4;

    private static readonly List<Light> Live = [];

    static Light() => EngineSystems.OnReset += Live.Clear;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>For point lights: distance at which the light has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> AllLights => [.. Live.Where(l => l.IsActiveAndEnabled)];

    /// <summary>Adds the enabled point lights on active objects to <paramref name="into"/>, as <see cref="AllLights"/> orders them.</summary>
    /// <param name="into">The list to add to (the renderer reuses one each frame).</param>
    internal static void AddPointLights(List<Light> into)
    {
        foreach (var l in Live)
        {
            if (l.Type == LightType.Point && l.IsActiveAndEnabled)
            {
                into.Add(l);
            }
        }
    }

    /// <summary>The light used as the sun, if any.</summary>
    public static Light? Sun => Live.FirstOrDefault(l => l.Type == LightType.Directional && l.IsActiveAndEnabled);

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);
}
