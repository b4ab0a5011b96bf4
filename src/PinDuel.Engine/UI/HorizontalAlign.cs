namespace PinDuel.Engine.UI;

public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}
