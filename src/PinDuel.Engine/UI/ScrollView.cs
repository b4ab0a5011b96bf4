using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging, with inertia after release, and keeps the content
/// covering the viewport (clamped at both ends). The viewport (by default the scroll view's own rectangle) clips
/// what it shows. Place the content as a child of the viewport; positions are its anchored position.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? _viewport;
    private Vector2 _previous;
    private bool _clipContent = true;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => _viewport is { IsDestroyed: false } v ? v : RectTransform.Of(GameObject);
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Clip the content to the viewport.</summary>
    public bool ClipContent
    {
        get => _clipContent;
        set
        {
            _clipContent = value;
            EnsureMask();
        }
    }

    /// <summary>Speed of the content in its anchored units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public event Action? OnBeginDrag;

    public event Action? OnEndDrag;

    /// <summary>The normalised position after each change.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the viewport's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with its top at the viewport's top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    protected internal override void Awake() => EnsureMask();

    protected internal override void LateUpdate()
    {
        if (Content is not { IsDestroyed: false } content)
        {
            return;
        }
        var dt = GameTime.DeltaTime;
        if (dt <= 0)
        {
            return;
        }
        var position = content.AnchoredPosition;
        if (IsDragging)
        {
            var now = (position - _previous) / dt;
            Velocity = Vector2.Lerp(Velocity, now, MathF.Min(1f, dt * 10f));
        }
        else if (Velocity != Vector2.Zero)
        {
            if (!Inertia)
            {
                Velocity = Vector2.Zero;
            }
            else
            {
                var decay = MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                var v = Velocity * decay;
                Velocity = new Vector2(MathF.Abs(v.X) < 1f ? 0 : v.X, MathF.Abs(v.Y) < 1f ? 0 : v.Y);
                Move(content, Velocity * dt);
            }
        }
        if (!IsDragging)
        {
            Clamp(content);
        }
        _previous = content.AnchoredPosition;
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        if (!CanScroll())
        {
            return;
        }
        IsDragging = true;
        Velocity = Vector2.Zero;
        _previous = Content!.AnchoredPosition;
        OnBeginDrag?.Invoke();
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content is not { IsDestroyed: false } content)
        {
            return;
        }
        var scale = content.Canvas?.ScaleFactor ?? 1f;
        Move(content, CanvasToContent(content, e.Delta / scale));
        Clamp(content);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData e)
    {
        if (!IsDragging)
        {
            return;
        }
        IsDragging = false;
        OnEndDrag?.Invoke();
    }

    internal bool CanScroll() => Content is { IsDestroyed: false } && IsActiveAndEnabled && UiWalker.IsInteractable(GameObject);

    private void Move(RectTransform content, Vector2 delta)
    {
        delta = new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        if (delta == Vector2.Zero)
        {
            return;
        }
        content.AnchoredPosition += delta;
        OnValueChanged?.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    /// <summary>Pulls the content back so it covers the viewport; speed into a wall is lost.</summary>
    private void Clamp(RectTransform content)
    {
        Bounds(content, out var view, out var bounds);
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var min = axis == 0 ? bounds.X : bounds.Y;
            var max = axis == 0 ? bounds.XMax : bounds.YMax;
            var viewMin = axis == 0 ? view.X : view.Y;
            var viewMax = axis == 0 ? view.XMax : view.YMax;
            float o = 0;
            if (viewMin - min < -1e-3f)
            {
                o = viewMin - min;
            }
            else if (viewMax - max > 1e-3f)
            {
                o = viewMax - max;
            }
            if (axis == 0)
            {
                offset.X = o;
            }
            else
            {
                offset.Y = o;
            }
        }
        var local = CanvasToContent(content, offset);
        local = new Vector2(Horizontal ? local.X : 0, Vertical ? local.Y : 0);
        if (local == Vector2.Zero)
        {
            return;
        }
        if (local.X != 0)
        {
            Velocity = Velocity with { X = 0 };
        }
        if (local.Y != 0)
        {
            Velocity = Velocity with { Y = 0 };
        }
        Move(content, local);
    }

    private float GetNormalized(int axis)
    {
        if (Content is not { IsDestroyed: false } content)
        {
            return 0;
        }
        Bounds(content, out var view, out var bounds);
        var span = axis == 0 ? bounds.Width - view.Width : bounds.Height - view.Height;
        if (MathF.Abs(span) < 1e-4f)
        {
            return 0;
        }
        return axis == 0 ? (view.X - bounds.X) / span : (view.Y - bounds.Y) / span;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is not { IsDestroyed: false } content)
        {
            return;
        }
        Bounds(content, out var view, out var bounds);
        var span = axis == 0 ? bounds.Width - view.Width : bounds.Height - view.Height;
        var target = (axis == 0 ? view.X : view.Y) - value * span;
        var current = axis == 0 ? bounds.X : bounds.Y;
        var delta = axis == 0 ? new Vector2(target - current, 0) : new Vector2(0, target - current);
        var local = CanvasToContent(content, delta);
        if (local != Vector2.Zero)
        {
            content.AnchoredPosition += local;
            OnValueChanged?.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
        }
    }

    /// <summary>
    /// Viewport and content bounds in canvas units. Content smaller than the viewport counts as the viewport's size
    /// about its pivot, so it rests where its pivot puts it.
    /// </summary>
    private void Bounds(RectTransform content, out Rect view, out Rect bounds)
    {
        view = Viewport.CanvasCorners.Bounds;
        bounds = content.CanvasCorners.Bounds;
        var pivot = content.Pivot;
        if (bounds.Width < view.Width)
        {
            var centre = bounds.Center.X - (view.Width - bounds.Width) * (pivot.X - 0.5f);
            bounds = bounds with { X = centre - view.Width * 0.5f, Width = view.Width };
        }
        if (bounds.Height < view.Height)
        {
            var centre = bounds.Center.Y - (view.Height - bounds.Height) * (pivot.Y - 0.5f);
            bounds = bounds with { Y = centre - view.Height * 0.5f, Height = view.Height };
        }
    }

    /// <summary>A movement in canvas units as a change of the content's anchored position.</summary>
    private static Vector2 CanvasToContent(RectTransform content, Vector2 canvasDelta)
    {
        if (content.Transform.Parent is not { } parent)
        {
            return canvasDelta;
        }
        RectTransform.Resolve(parent, out _, out var parentToCanvas, out _);
        if (!Matrix4x4.Invert(parentToCanvas, out var inv))
        {
            return Vector2.Zero;
        }
        var v = Vector3.TransformNormal(new Vector3(canvasDelta, 0), inv);
        return new Vector2(v.X, v.Y);
    }

    private void EnsureMask()
    {
        if (!_clipContent || GameObject is null)
        {
            return;
        }
        var go = Viewport.GameObject;
        if (go.GetComponent<RectMask>() is null)
        {
            go.AddComponent<RectMask>();
        }
    }
}
