namespace PinDuel.Engine.UI;

/// <summary>Clips the drawing and the pointer of everything below to this object's rectangle (its screen bounds).</summary>
public sealed class RectMask : Component
{
}
