namespace PinDuel.Engine.UI;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
