using PinDuel.Menus.Popups;

namespace PinDuel.InGameUi;

/// <summary>
/// Escape in a match: the result panel leads to the menus, and otherwise the player is asked whether to leave.
/// </summary>
public sealed class InGameBackKey : BackKey
{
    public InGameCanvas? Canvas { get; set; }

    protected override PopupsController? Popups => Canvas?.Popups;

    protected override void BackFromScreen()
    {
        if (Canvas is null)
            return;
        if (Canvas.ResultPanelObject is { ActiveInHierarchy: true })
        {
            if (Canvas.ResultPanel?.NextButton is { } next && next.GameObject.ActiveInHierarchy)
                Canvas.ResultPanel.BackHome();
            return;
        }
        if (Canvas.Hud is { } hud && hud.GameObject.ActiveInHierarchy)
            Canvas.CheckQuit();
    }
}
