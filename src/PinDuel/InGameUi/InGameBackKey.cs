using PinDuel.Engine;

namespace PinDuel.InGameUi;

/// <summary>
/// Escape in a match goes back one step: it declines the open popup, leaves the result panel for the menus, and
/// otherwise asks whether to leave the match.
/// </summary>
public sealed class InGameBackKey : Component
{
    public InGameCanvas? Canvas { get; set; }

    public void Back()
    {
        if (Canvas is null)
            return;
        if (Canvas.Popups?.Top is { } popup)
        {
            popup.Decline();
            return;
        }
        if (Canvas.ResultPanelObject is { ActiveInHierarchy: true })
        {
            if (Canvas.ResultPanel?.NextButton is { } next && next.GameObject.ActiveInHierarchy)
                Canvas.ResultPanel.BackHome();
            return;
        }
        if (Canvas.Hud is { } hud && hud.GameObject.ActiveInHierarchy)
            Canvas.CheckQuit();
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape))
            Back();
    }
}
