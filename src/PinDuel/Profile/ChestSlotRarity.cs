namespace PinDuel.Profile;

/// <summary>Rarity of the chest held in a slot. Stored as a 32-bit integer; the values are part of the save file.</summary>
public enum ChestSlotRarity
{
    None = 0,
    Common = 1,
    Rare = 2,
    Legendary = 3,
}
