using PinDuel.Engine;
using PinDuel.Menus.Popups;

namespace PinDuel.Menus;

/// <summary>
/// Escape in the menus goes back one step: it declines the open popup, returns from a screen to home, and on the
/// home screen asks whether to close the game.
/// </summary>
public sealed class MenusBackKey : Component
{
    public MenusCanvas? Canvas { get; set; }

    public void Back()
    {
        if (Canvas is null)
            return;
        if (Canvas.Popups?.Top is { } popup)
        {
            popup.Decline();
            return;
        }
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

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape))
            Back();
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
