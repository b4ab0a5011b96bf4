using System.Globalization;
using PinDuel.App;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Profile;

namespace PinDuel.Menus.Popups;

/// <summary>A league the player has not got the trophies for: how many are still missing.</summary>
public sealed class NoTrophiesPopup : Popup
{
    /// <summary>Scene value: the league badge.</summary>
    public RectTransform? Thumb { get; set; }

    /// <summary>Scene value: "You need N more trophies…".</summary>
    public Label? LackTrophies { get; set; }

    public NoTrophiesPopup Fill(LeagueData? data)
    {
        if (GameManager.Instance is { } manager && data is not null && LackTrophies is not null)
        {
            var missing = data.MinTrophies - manager.Leagues.Trophies;
            LackTrophies.Text = manager.Text("no_trophies_up", missing.ToString(CultureInfo.InvariantCulture));
        }
        if (Thumb is not null)
            LeagueEmblem.Show(Thumb, data);
        return this;
    }
}
