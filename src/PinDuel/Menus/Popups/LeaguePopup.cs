using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Profile;

namespace PinDuel.Menus.Popups;

/// <summary>Not enough coins for a league: the offers that bring coins (the store, a rewarded video).</summary>
public sealed class LeaguePopup : Popup
{
    /// <summary>Scene value: the league badge.</summary>
    public RectTransform? Thumb { get; set; }

    /// <summary>Scene value: the store offer (option 1).</summary>
    public GameObject? StoreOffer { get; set; }

    /// <summary>Scene value: the rewarded-video offer (option 2).</summary>
    public GameObject? RewardOffer { get; set; }

    /// <summary>Shows the store offer when the store is open and the video offer when a video is ready.</summary>
    public LeaguePopup Fill(LeagueData? data, bool storeEnabled, bool videoReady)
    {
        if (Thumb is not null)
            LeagueEmblem.Show(Thumb, data);
        StoreOffer?.SetActive(storeEnabled);
        RewardOffer?.SetActive(videoReady);
        return this;
    }
}
