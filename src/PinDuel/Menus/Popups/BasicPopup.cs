using PinDuel.Engine;

namespace PinDuel.Menus.Popups;

/// <summary>The general dialog: an OK button, accept and decline buttons, or a tap anywhere.</summary>
public sealed class BasicPopup : Popup
{
    /// <summary>Scene value: the group with the single accept button.</summary>
    public GameObject? AcceptGroup { get; set; }

    /// <summary>Scene value: the group with the accept and decline buttons.</summary>
    public GameObject? AcceptDeclineGroup { get; set; }

    /// <summary>Scene value: the group that turns the whole popup into one tap target.</summary>
    public GameObject? TapGroup { get; set; }

    public BasicPopupType Type { get; private set; }

    public BasicPopup SetType(BasicPopupType type)
    {
        Type = type;
        AcceptGroup?.SetActive(type == BasicPopupType.Accept);
        AcceptDeclineGroup?.SetActive(type == BasicPopupType.AcceptDecline);
        TapGroup?.SetActive(type == BasicPopupType.Tap);
        return this;
    }
}
