namespace PinDuel.Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None,
    S,
    R,
    F,
    P,
    O,
    Space,
    Enter,
    Escape,
    Backspace,
    F2,
    Left,
    Right,
    Up,
    Down,
}
