namespace PinDuel.Engine.Rendering;

public enum LineAlignment
{
    /// <summary>The ribbon turns to face the camera.</summary>
    View,

    /// <summary>The ribbon lies across <see cref="LineRenderer.Normal"/> (for example flat on the floor with +y).</summary>
    Normal,
}
