using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle. It sits next to the object's
/// <see cref="Transform"/>: the transform's local x and y are the anchored position (so position tweens move UI),
/// its local scale and rotation turn and scale the rectangle about the pivot; local z is ignored.
/// Units are canvas units (the canvas is 360 × 640 at its reference size), y up.
/// An object under a canvas without this component lays out as if it had one with the defaults.
/// </summary>
public sealed class RectTransform : Component
{
    internal static readonly Vector2 DefaultSize = new(100, 100);
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>Lower-left anchor in 0..1 of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = Half;

    /// <summary>Upper-right anchor in 0..1 of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The point of the rectangle (0..1) that the anchored position places, and that it turns and scales about.</summary>
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>Size added to the distance between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = DefaultSize;

    /// <summary>Where the pivot sits relative to the anchors' reference point; the transform's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Extra scale for a pressed look; not part of the transform so tweens on the scale are untouched.</summary>
    internal float VisualScale { get; set; } = 1f;

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            Resolve(Transform, out var rect, out _, out _);
            return rect;
        }
    }

    /// <summary>Current width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The canvas this rectangle is drawn on (the outermost one above it), or null.</summary>
    public Canvas? Canvas => FindCanvas(Transform);

    /// <summary>From this rectangle's own space to canvas space (origin at the canvas's bottom-left corner).</summary>
    public Matrix4x4 LocalToCanvasMatrix
    {
        get
        {
            Resolve(Transform, out _, out var m, out _);
            return m;
        }
    }

    public Matrix4x4 LocalToScreenMatrix
    {
        get
        {
            Resolve(Transform, out _, out var m, out var canvas);
            return m * Matrix4x4.CreateScale(canvas?.ScaleFactor ?? 1f);
        }
    }

    /// <summary>The four corners in canvas units.</summary>
    public RectCorners CanvasCorners
    {
        get
        {
            Resolve(Transform, out var rect, out var m, out _);
            return RectCorners.Transform(rect, m);
        }
    }

    /// <summary>The four corners in screen pixels (origin bottom-left, y up).</summary>
    public RectCorners ScreenCorners
    {
        get
        {
            Resolve(Transform, out var rect, out _, out _);
            return RectCorners.Transform(rect, LocalToScreenMatrix);
        }
    }

    /// <summary>The axis-aligned bounds of the corners on screen.</summary>
    public Rect ScreenRect => ScreenCorners.Bounds;

    public bool ContainsScreenPoint(Vector2 screen) => ScreenCorners.Contains(screen);

    /// <summary>A screen point in this rectangle's own space (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screen) =>
        Matrix4x4.Invert(LocalToScreenMatrix, out var inv) ? RectCorners.Apply(screen, inv) : Vector2.Zero;

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Gives the rectangle this size with its current anchors (the size delta absorbs the anchors' spread).</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect().Size;
        SizeDelta = size - parentSize * (AnchorMax - AnchorMin);
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Stretches over the parent with the given margins (canvas units).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2(left * (1 - Pivot.X) - right * Pivot.X, bottom * (1 - Pivot.Y) - top * Pivot.Y);
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1), e.g. (0.5, 1) for top centre, and places it there.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2? offset = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset ?? Vector2.Zero;
    }

    /// <summary>The rectangle or the default one for objects without a rectangle.</summary>
    internal static void Layout(
        RectTransform? rt, Transform t, Rect parentRect, Matrix4x4 parentToCanvas, out Rect rect, out Matrix4x4 toCanvas)
    {
        var anchorMin = rt?.AnchorMin ?? Half;
        var anchorMax = rt?.AnchorMax ?? Half;
        var pivot = rt?.Pivot ?? Half;
        var sizeDelta = rt?.SizeDelta ?? DefaultSize;
        var a = parentRect.PointAt(anchorMin);
        var b = parentRect.PointAt(anchorMax);
        var size = b - a + sizeDelta;
        var local = t.LocalPosition;
        var pivotAt = Vector2.Lerp(a, b, pivot) + new Vector2(local.X, local.Y);
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var scale = t.LocalScale * (rt?.VisualScale ?? 1f);
        toCanvas = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
            * Matrix4x4.CreateTranslation(pivotAt.X, pivotAt.Y, 0) * parentToCanvas;
    }

    /// <summary>Lays out the chain from the canvas (or the screen, outside any canvas) down to this transform.</summary>
    internal static void Resolve(Transform target, out Rect rect, out Matrix4x4 toCanvas, out Canvas? canvas)
    {
        var chain = new List<Transform>();
        canvas = null;
        var rootIndex = -1;
        for (var t = target; t is not null; t = t.Parent)
        {
            chain.Add(t);
            if (t.GameObject.GetComponent<Canvas>() is { } c)
            {
                canvas = c;
                rootIndex = chain.Count - 1;
            }
        }
        int start;
        if (canvas is not null)
        {
            rect = canvas.Rect;
            toCanvas = Matrix4x4.Identity;
            start = rootIndex - 1;
        }
        else
        {
            rect = new Rect(0, 0, Screen.Width, Screen.Height);
            toCanvas = Matrix4x4.Identity;
            start = chain.Count - 1;
        }
        for (var i = start; i >= 0; i--)
        {
            var t = chain[i];
            Layout(t.GameObject.GetComponent<RectTransform>(), t, rect, toCanvas, out rect, out toCanvas);
        }
    }

    internal static Canvas? FindCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            found = p.GameObject.GetComponent<Canvas>() ?? found;
        }
        return found;
    }

    /// <summary>The rectangle of an object's UI, added on first use.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    private Rect ParentRect()
    {
        if (Transform.Parent is null)
        {
            return new Rect(0, 0, Screen.Width, Screen.Height);
        }
        Resolve(Transform.Parent, out var rect, out _, out _);
        return rect;
    }
}
