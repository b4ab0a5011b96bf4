namespace PinDuel.Engine.UI;

public enum ImageType
{
    /// <summary>The texture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-patch: the borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only part of the image shows, by <see cref="Image.FillAmount"/> (bars, timers).</summary>
    Filled,
}
