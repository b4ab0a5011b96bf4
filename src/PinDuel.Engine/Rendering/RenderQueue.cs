namespace PinDuel.Engine.Rendering;

/// <summary>Drawing order bands: lower first. From <see cref="TransparentThreshold"/> on, things draw back to front.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The name the engine's users know.")]
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int TransparentThreshold = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
