using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>
/// Hit testing and pointer events for the UI. The pointer is touch 0 (on desktop the held left mouse button).
/// At the end of each frame the topmost raycast target under it — by canvas order, then drawing order, skipping
/// inactive objects, clipped areas and fading groups that let the pointer through — receives the press; the first
/// handler on it or above it gets each event: down, up, click (release over the same handler), and drag once the
/// pointer moves <see cref="DragThreshold"/> pixels. A drag taken by another object (a scroll view around a button)
/// releases the press and cancels its click.
/// </summary>
public static class UiEvents
{
    private static readonly PointerEventData Data = new();
    private static bool _pressing;
    private static bool _dragging;
    private static bool _eligibleForClick;
    private static GameObject? _pressObject;
    private static IPointerClickHandler? _click;
    private static IDragHandler? _drag;
    private static TextInput? _focused;

    /// <summary>Pixels the pointer must travel from the press before a drag starts.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>Turns pointer handling off (hit testing still answers).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Touch 0 if a finger is down, else the mouse.</summary>
    public static Vector2 PointerPosition => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    /// <summary>Whether a UI raycast target lies under the pointer (so the game should leave this touch alone).</summary>
    public static bool IsPointerOverUi => Raycast(PointerPosition) is not null;

    /// <summary>The object pressed by the pointer that is still down, if any.</summary>
    public static GameObject? PressedObject => _pressing ? _pressObject : null;

    /// <summary>True while the pointer that went down on the UI is held.</summary>
    public static bool IsPointerCapturedByUi => _pressing && Data.PressTarget is not null;

    /// <summary>The text input that receives typed characters.</summary>
    public static TextInput? Focused => _focused is { IsDestroyed: false } f ? f : null;

    public static bool IsPointerOverUiAt(Vector2 screen) => Raycast(screen) is not null;

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        var canvases = UiSystem.SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (UiWalker.Raycast(canvases[i], screen) is { } hit)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>The first enabled component of type T on the object or above it.</summary>
    public static T? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }
        return null;
    }

    internal static void SetFocus(TextInput? input)
    {
        if (Focused == input)
        {
            return;
        }
        var old = Focused;
        _focused = input;
        old?.LoseFocus();
    }

    internal static void Process()
    {
        if (!Enabled)
        {
            CancelPress();
            return;
        }
        if (Input.TouchCount == 0)
        {
            if (_pressing)
            {
                Release(Data.Position);
            }
            return;
        }
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (_pressing)
                {
                    Release(Data.Position);
                }
                Press(touch.Position);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (!_pressing)
                {
                    Press(touch.Position);
                }
                else
                {
                    Move(touch.Position, touch.DeltaPosition);
                }
                break;
            default:
                if (_pressing)
                {
                    Move(touch.Position, touch.DeltaPosition);
                    Release(touch.Position);
                }
                break;
        }
    }

    internal static void Reset()
    {
        _pressing = false;
        _dragging = false;
        _eligibleForClick = false;
        _pressObject = null;
        _click = null;
        _drag = null;
        _focused = null;
        Enabled = true;
        DragThreshold = 10f;
    }

    private static void Press(Vector2 position)
    {
        var hit = Raycast(position)?.GameObject;
        Data.Position = position;
        Data.PressPosition = position;
        Data.Delta = Vector2.Zero;
        Data.PressTarget = hit;
        Data.CurrentTarget = hit;
        Data.Dragging = false;
        _pressing = true;
        _dragging = false;
        _eligibleForClick = true;

        if (Focused is { } f && (hit is null || !IsWithin(hit, f.GameObject)))
        {
            SetFocus(null);
        }

        var down = FindHandler<IPointerDownHandler>(hit);
        _click = FindHandler<IPointerClickHandler>(hit);
        _drag = FindHandler<IDragHandler>(hit);
        if (_drag is ScrollView scroll)
        {
            scroll.StopMovement(); // A finger on a coasting list catches it.
        }
        _pressObject = (down as Component)?.GameObject ?? (_click as Component)?.GameObject;
        if (down is not null)
        {
            Call(down, () => down.OnPointerDown(Data));
        }
        UpdatePressedLook(hit);
    }

    private static void Move(Vector2 position, Vector2 delta)
    {
        Data.Position = position;
        Data.Delta = delta;
        var current = Raycast(position)?.GameObject;
        Data.CurrentTarget = current;
        if (!_dragging && _drag is Component dragger && !dragger.IsDestroyed
            && Vector2.Distance(position, Data.PressPosition) >= DragThreshold)
        {
            if (_pressObject is not null && _pressObject != dragger.GameObject)
            {
                SendUp();
                _eligibleForClick = false;
                _pressObject = null;
            }
            _dragging = true;
            Data.Dragging = true;
            if (_drag is IBeginDragHandler begin)
            {
                Call(dragger, () => begin.OnBeginDrag(Data));
            }
        }
        if (_dragging && delta != Vector2.Zero && _drag is Component { IsDestroyed: false } d)
        {
            var drag = _drag;
            Call(d, () => drag.OnDrag(Data));
        }
        UpdatePressedLook(current);
    }

    private static void Release(Vector2 position)
    {
        Data.Position = position;
        var current = Raycast(position)?.GameObject;
        Data.CurrentTarget = current;
        SendUp();
        if (_eligibleForClick && _click is Component { IsDestroyed: false } clicked
            && FindHandler<IPointerClickHandler>(current) == _click)
        {
            var click = _click;
            Call(clicked, () => click.OnPointerClick(Data));
        }
        if (_dragging && _drag is IEndDragHandler end && _drag is Component { IsDestroyed: false } dragger)
        {
            Call(dragger, () => end.OnEndDrag(Data));
        }
        ClearPress();
    }

    private static void CancelPress()
    {
        if (!_pressing)
        {
            return;
        }
        SendUp();
        if (_dragging && _drag is IEndDragHandler end && _drag is Component { IsDestroyed: false } dragger)
        {
            Call(dragger, () => end.OnEndDrag(Data));
        }
        ClearPress();
    }

    private static void ClearPress()
    {
        _pressing = false;
        _dragging = false;
        _eligibleForClick = false;
        _pressObject = null;
        _click = null;
        _drag = null;
        Data.Dragging = false;
    }

    private static void SendUp()
    {
        if (_pressObject is not { IsDestroyed: false } target)
        {
            return;
        }
        target.GetComponent<Button>()?.SetPressedLook(false);
        foreach (var c in target.Components.ToArray())
        {
            if (c is IPointerUpHandler up && c.IsActiveAndEnabled)
            {
                Call(c, () => up.OnPointerUp(Data));
            }
        }
    }

    private static void UpdatePressedLook(GameObject? current)
    {
        if (_pressObject is { IsDestroyed: false } target && target.GetComponent<Button>() is { } button)
        {
            button.SetPressedLook(current is not null && IsWithin(current, target));
        }
    }

    private static bool IsWithin(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static void Call(object handler, Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            // A broken handler must not wedge the pointer for the rest of the UI.
            ComponentErrors.Report(handler, e);
        }
    }
}
