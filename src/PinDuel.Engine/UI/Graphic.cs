namespace PinDuel.Engine.UI;

/// <summary>Something a UI object draws: it fills the draw list in its rectangle, and may catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so whatever handles touches above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Colour multiplied in by a button's state (pressed, disabled).</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Adds this graphic's commands; <paramref name="rect"/> is its rectangle in its own space (pivot at the origin).</summary>
    protected internal abstract void Populate(UiDrawBuilder builder, Rect rect);
}
