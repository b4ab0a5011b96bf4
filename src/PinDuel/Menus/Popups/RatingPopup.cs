using PinDuel.App;
using PinDuel.Profile;

namespace PinDuel.Menus.Popups;

/// <summary>The request to rate the game: "Rate" and "Later", each logged, each closing the popup.</summary>
public sealed class RatingPopup : Popup
{
    public void RateClick()
    {
        if (!Enabled)
            return;
        GameManager.Instance?.Analytics.LogEvent(AnalyticsEvents.RateClick);
        Accept();
    }

    public void LaterClick()
    {
        if (!Enabled)
            return;
        GameManager.Instance?.Analytics.LogEvent(AnalyticsEvents.LaterClick);
        Decline();
    }
}
