using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.UI;

/// <summary>Something a UI object draws: it fills the draw list in its rectangle, and may catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so whatever handles touches above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// Draws this graphic's shapes through a shader of its own with named values (for example a full-screen effect);
    /// none for the plain textured look. Its shader's vertex stage is the built-in "ui.vert" (see
    /// <see cref="ShaderLibrary"/>). Hosts that draw nothing keep the values.
    /// </summary>
    public Material? Material { get; set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Colour multiplied in by a button's state (pressed, disabled).</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Adds this graphic's commands; <paramref name="rect"/> is its rectangle in its own space (pivot at the origin).</summary>
    protected internal abstract void Populate(UiDrawBuilder builder, Rect rect);
}
