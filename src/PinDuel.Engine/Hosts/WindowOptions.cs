namespace PinDuel.Engine;

/// <summary>How the window host opens its window. The size comes from <see cref="HostOptions"/>.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "PinDuel";

    public bool Resizable { get; init; } = true;

    /// <summary>Opens the default audio device (a machine without one runs silent).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Four-sample anti-aliasing of the 3D scene.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>
    /// Asked instead of <see cref="Antialiasing"/>, and only when the GL draws on a graphics card: a software renderer
    /// never multisamples, so a costly choice is then not made at all.
    /// </summary>
    public Func<bool>? ChooseAntialiasing { get; init; }

    /// <summary>
    /// The game area keeps its width ÷ height within these bounds; a window beyond them shows bars
    /// (letterbox). <see cref="Screen"/> reports the game area, and the pointer is measured from its corner.
    /// </summary>
    public float MinAspect { get; init; } = 0.4f;

    public float MaxAspect { get; init; } = 0.75f;

    /// <summary>
    /// A file in the persistent data folder where the window's size, position and full-screen state are kept between
    /// runs; null keeps nothing.
    /// </summary>
    public string? PlacementFile { get; init; }

    /// <summary>
    /// Leave a frame undrawn when it would look exactly like the last one (no camera, the same UI), so a still
    /// screen costs next to nothing; it is still drawn a few times a second.
    /// </summary>
    public bool SkipUnchangedFrames { get; init; }

    /// <summary>Colour of the bars around a letterboxed game area.</summary>
    public Color BarColor { get; init; } = Color.Black;
}
