using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>The pointer as the UI handlers see it, in screen pixels (origin bottom-left, y up).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose graphic was hit when the pointer went down.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object whose graphic is under the pointer now.</summary>
    public GameObject? CurrentTarget { get; internal set; }

    public bool Dragging { get; internal set; }
}
