using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Lane;

/// <summary>
/// Turns the first touch into three global events (begin, move, end) and reports where it is and how far it moved
/// sideways. On desktop the held left mouse button is the first touch, so dragging the mouse slides the ball too.
/// An object with this component must be updating in every scene that listens.
/// </summary>
public sealed class InputManager : Component
{
    static InputManager() => EngineSystems.OnReset += ClearHandlers;

    public static event Action? OnTouch;

    public static event Action? OnEndTouch;

    public static event Action? OnBeginTouch;

    public static event Action? OnF2Pressed;

    public static event Action? OnEscapePressed;

    private bool _touchOnUi;

    /// <summary>Fingers beyond which a new finger counts as the debug gesture.</summary>
    public static int DebugFingerCount => Application.Platform == "Android" ? 1 : 3;

    /// <summary>The first touch's position in pixels; the held mouse without touches; otherwise zero.</summary>
    public static Vector2 AbsolutePosition
    {
        get
        {
            if (Input.TouchCount > 0)
            {
                return Input.GetTouch(0).Position;
            }
            return Input.GetMouseButton(0) ? Input.MousePosition : Vector2.Zero;
        }
    }

    public static Vector2 RelativePosition => AbsolutePosition / new Vector2(Screen.Width, Screen.Height);

    public static bool IsTouch => Input.TouchCount > 0 || Input.GetMouseButton(0);

    /// <summary>The first touch's sideways move since the last frame, as a fraction of the screen width.</summary>
    public static float GetXMove()
    {
        if (Input.TouchCount == 0 || Screen.Width <= 0)
        {
            return 0f;
        }
        return Input.GetTouch(0).DeltaPosition.X / Screen.Width;
    }

    protected override void Update()
    {
        bool move, end, begin;
        if (Input.TouchCount > 0)
        {
            var phase = Input.GetTouch(0).Phase;
            move = phase is TouchPhase.Moved or TouchPhase.Stationary;
            end = phase == TouchPhase.Ended;
            begin = phase == TouchPhase.Began;
        }
        else
        {
            move = Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0);
            end = false;
            begin = false;
        }
        end |= Input.GetMouseButtonUp(0);
        begin |= Input.GetMouseButtonDown(0);

        // A touch that starts on a button or a popup belongs to the screen, not to the throw.
        if (begin)
        {
            _touchOnUi = UiEvents.IsPointerOverUi;
        }
        if (_touchOnUi)
        {
            move = false;
            begin = false;
            if (end)
            {
                _touchOnUi = false;
                end = false;
            }
        }

        if (move)
        {
            OnTouch?.Invoke();
        }
        if (end)
        {
            OnEndTouch?.Invoke();
        }
        if (begin)
        {
            OnBeginTouch?.Invoke();
        }
        if (Input.GetKeyUp(Key.F2))
        {
            OnF2Pressed?.Invoke();
        }
        var k = DebugFingerCount;
        if (Input.TouchCount > k && Input.GetTouch(k).Phase == TouchPhase.Began)
        {
            OnF2Pressed?.Invoke();
        }
        if (Input.GetKeyUp(Key.Escape))
        {
            OnEscapePressed?.Invoke();
        }
    }

    private static void ClearHandlers()
    {
        OnTouch = null;
        OnEndTouch = null;
        OnBeginTouch = null;
        OnF2Pressed = null;
        OnEscapePressed = null;
    }
}
