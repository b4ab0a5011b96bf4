using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle covers the whole screen; one canvas unit is <see cref="ScaleFactor"/> pixels,
/// chosen so the reference size (portrait 360 × 640) fits the screen, and the canvas grows along the longer side
/// so the reference area sits centred with nothing cut off. Canvases with a higher <see cref="SortOrder"/> are drawn
/// on top and are hit first. A canvas below another canvas is only a rectangle of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(360, 640);

    /// <summary>Canvas size in units at which one unit is one pixel of a screen of that size.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y));
    }

    /// <summary>Higher draws on top; equal orders draw in the order the canvases were created.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor => MathF.Max(1e-4f, MathF.Min(Screen.Width / _referenceResolution.X, Screen.Height / _referenceResolution.Y));

    /// <summary>The canvas in its own units: from (0, 0) at the screen's bottom-left corner to the top-right one.</summary>
    public Rect Rect
    {
        get
        {
            var s = ScaleFactor;
            return new Rect(0, 0, Screen.Width / s, Screen.Height / s);
        }
    }

    public Vector2 Size => Rect.Size;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    internal int Sequence { get; private set; }

    protected internal override void OnEnable()
    {
        if (Sequence == 0)
        {
            Sequence = UiSystem.NextSequence();
        }
        UiSystem.Register(this);
    }

    protected internal override void OnDisable() => UiSystem.Unregister(this);
}
