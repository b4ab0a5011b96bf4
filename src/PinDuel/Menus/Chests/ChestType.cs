namespace PinDuel.Menus;

/// <summary>Which chest is being opened: the free one, the victory one or one of the four slots.</summary>
public enum ChestType
{
    Free = 0,
    Victory = 1,
    Slot1 = 2,
    Slot2 = 3,
    Slot3 = 4,
    Slot4 = 5,
}
