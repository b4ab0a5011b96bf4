namespace PinDuel.Menus.Popups;

/// <summary>Which buttons a basic popup offers.</summary>
public enum BasicPopupType
{
    Accept = 0,
    AcceptDecline = 1,
    Tap = 2,
}
