namespace PinDuel.Engine.Rendering;

/// <summary>Scene-wide lighting and fog. Reset to these defaults when a host starts a run.</summary>
public static class RenderSettings
{
    static RenderSettings() => EngineSystems.OnReset += Reset;

    /// <summary>Ambient light from above (surfaces facing up get this).</summary>
    public static Color AmbientSkyColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Ambient light from below (surfaces facing down get this).</summary>
    public static Color AmbientGroundColor { get; set; } = new(0.22f, 0.2f, 0.19f);

    /// <summary>Both ambient colours at once; reads the sky colour.</summary>
    public static Color AmbientColor
    {
        get => AmbientSkyColor;
        set
        {
            AmbientSkyColor = value;
            AmbientGroundColor = value;
        }
    }

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = new(0.5f, 0.55f, 0.6f);

    /// <summary>Linear fog: none before this distance from the camera…</summary>
    public static float FogStartDistance { get; set; } = 20f;

    /// <summary>…and full fog colour from this distance on.</summary>
    public static float FogEndDistance { get; set; } = 60f;

    internal static void Reset()
    {
        AmbientSkyColor = new(0.42f, 0.45f, 0.52f);
        AmbientGroundColor = new(0.22f, 0.2f, 0.19f);
        Fog = false;
        FogColor = new(0.5f, 0.55f, 0.6f);
        FogStartDistance = 20f;
        FogEndDistance = 60f;
    }
}
