namespace PinDuel.Engine;

/// <summary>Size of the drawing surface in pixels (the headless host keeps a fixed one).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 540;

    public static int Height { get; internal set; } = 960;

    /// <summary>Dots per inch the game may use to scale gestures; desktop reports a typical value.</summary>
    public static float Dpi { get; internal set; } = 96f;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
