using PinDuel.Engine;
using PinDuel.Menus.Popups;

namespace PinDuel.Menus;

/// <summary>
/// Escape in the menus: a screen returns to home, and the home screen asks whether to close the game.
/// </summary>
public sealed class MenusBackKey : BackKey
{
    public MenusCanvas? Canvas { get; set; }

    protected override PopupsController? Popups => Canvas?.Popups;

    protected override void BackFromScreen()
    {
        if (Canvas is null)
            return;
        switch (Canvas.Screens?.Current ?? MenuScreen.Home)
        {
            case MenuScreen.Home:
                AskToQuit();
                break;
            case MenuScreen.Matchmaking:
                Canvas.CancelMatchmaking();
                break;
            case MenuScreen.Leagues:
                Canvas.CancelLeagues();
                break;
            // A chest being opened finishes its own way back.
            case MenuScreen.Chest:
                break;
            default:
                Canvas.HomeButton();
                break;
        }
    }

    private void AskToQuit()
    {
        var text = Canvas?.Manager;
        if (Canvas?.Popups?.Create<BasicPopup>() is not { } popup)
            return;
        popup.SetType(BasicPopupType.AcceptDecline)
            .SetTitle((text?.Text("confirm") ?? "confirm").ToUpperInvariant())
            .SetContent(text?.Text("quit_game_question") ?? "quit_game_question")
            .SetAccept(Application.Quit)
            .Show();
    }
}
