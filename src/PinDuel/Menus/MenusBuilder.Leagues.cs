/*
 * Fills the leagues and matchmaking containers and stores both views on the canvas; the popup
 * controller must exist first to receive the two templates.
 */
using PinDuel.App;
using PinDuel.Engine.UI;
using PinDuel.Menus.Popups;

namespace PinDuel.Menus;

// The league and matchmaking screens and their two popups.
public static partial class MenusBuilder
{
    static partial void BuildLeagues(MenusCanvas canvas, RectTransform content)
    {
        // Without a manager the view is built from an empty list instead of failing.
        var leagues = GameManager.Instance?.Catalog.Leagues ?? [];
        canvas.Leagues = LeaguesView.BuildLeagues(content.Transform, canvas, leagues);
        canvas.Popups?.Templates.Add(PopupTemplate.Of(LeaguesView.BuildLeaguePopup));
        canvas.Popups?.Templates.Add(PopupTemplate.Of(LeaguesView.BuildNoTrophiesPopup));
    }

    static partial void BuildMatchmaking(MenusCanvas canvas, RectTransform content) =>
        canvas.Matchmaking = LeaguesView.BuildMatchmaking(content.Transform);
}
