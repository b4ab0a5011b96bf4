using System.Numerics;

namespace PinDuel.Engine;

/// <summary>
/// Touches, mouse and keys as frames of data the game polls. On desktop the held left mouse button is the first
/// touch (finger 0): it begins, moves or stays, and ends like a finger. Hosts (and tests) feed the raw state.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> Held = [];
    private static readonly HashSet<Key> Down = [];
    private static readonly HashSet<Key> Up = [];
    private static readonly List<char> Typed = [];
    private static readonly List<Touch> Touches = [];
    private static Vector2 _rawPointer;
    private static bool _rawButton;
    private static bool _button;
    private static bool _prevButton;
    private static Vector2 _lastPointer;
    private static readonly HashSet<Key> RawHeld = [];
    private static readonly List<char> RawTyped = [];

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public static Vector2 MouseDelta { get; private set; }

    public static float MouseWheel { get; private set; }

    private static float _rawWheel;

    public static int TouchCount => Touches.Count;

    public static Touch GetTouch(int index) => Touches[index];

    public static bool GetMouseButton(int button) => button == 0 && _button;

    public static bool GetMouseButtonDown(int button) => button == 0 && _button && !_prevButton;

    public static bool GetMouseButtonUp(int button) => button == 0 && !_button && _prevButton;

    public static bool GetKey(Key key) => Held.Contains(key);

    public static bool GetKeyDown(Key key) => Down.Contains(key);

    public static bool GetKeyUp(Key key) => Up.Contains(key);

    /// <summary>Characters typed this frame (for text fields).</summary>
    public static IReadOnlyList<char> TypedCharacters => Typed;

    /// <summary>Set by the host or a test: where the pointer is and whether the left button is held.</summary>
    public static void SetPointer(Vector2 position, bool leftButton)
    {
        _rawPointer = position;
        _rawButton = leftButton;
    }

    public static void SetKey(Key key, bool held)
    {
        if (held)
        {
            RawHeld.Add(key);
        }
        else
        {
            RawHeld.Remove(key);
        }
    }

    /// <summary>A key that is pressed and released within one frame.</summary>
    public static void TapKey(Key key)
    {
        RawHeld.Add(key);
        Tapped.Add(key);
    }

    private static readonly HashSet<Key> Tapped = [];

    public static void TypeCharacter(char c) => RawTyped.Add(c);

    public static void AddWheel(float delta) => _rawWheel += delta;

    /// <summary>Turns the raw state into this frame's touches and key edges; called by the host before each frame.</summary>
    internal static void BeginFrame()
    {
        Down.Clear();
        Up.Clear();
        foreach (var k in RawHeld)
        {
            if (!Held.Contains(k))
            {
                Down.Add(k);
            }
        }
        foreach (var k in Held)
        {
            if (!RawHeld.Contains(k))
            {
                Up.Add(k);
            }
        }
        Held.Clear();
        Held.UnionWith(RawHeld);
        foreach (var k in Tapped)
        {
            RawHeld.Remove(k);
        }
        Tapped.Clear();

        Typed.Clear();
        Typed.AddRange(RawTyped);
        RawTyped.Clear();
        MouseWheel = _rawWheel;
        _rawWheel = 0;

        MouseDelta = _rawPointer - MousePosition;
        MousePosition = _rawPointer;

        _prevButton = _button;
        _button = _rawButton;
        Touches.Clear();
        if (_button || _prevButton)
        {
            var phase = _button && !_prevButton ? TouchPhase.Began
                : !_button ? TouchPhase.Ended
                : MousePosition == _lastPointer ? TouchPhase.Stationary : TouchPhase.Moved;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : MousePosition - _lastPointer;
            Touches.Add(new Touch(0, MousePosition, delta, phase));
        }
        _lastPointer = MousePosition;
    }

    internal static void Reset()
    {
        Held.Clear();
        Down.Clear();
        Up.Clear();
        RawHeld.Clear();
        Tapped.Clear();
        Typed.Clear();
        RawTyped.Clear();
        Touches.Clear();
        _rawPointer = Vector2.Zero;
        _rawButton = false;
        _button = false;
        _prevButton = false;
        _lastPointer = Vector2.Zero;
        MousePosition = Vector2.Zero;
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        _rawWheel = 0;
    }
}
