namespace PinDuel.Engine.UI;

/// <summary>What the UI wants drawn this frame, in drawing order; the UI system fills it, the window host draws it.</summary>
public static class UiDrawList
{
    public static List<UiDrawCommand> Commands { get; } = [];
}
