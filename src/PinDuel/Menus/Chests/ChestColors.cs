using PinDuel.Engine;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>The body colour of each kind of chest, shared by the 3D chest and the icons.</summary>
public static class ChestColors
{
    public static readonly Color Free = new(0.78f, 0.78f, 0.78f, 1f);
    public static readonly Color Victory = new(0f, 1f, 0f, 1f);
    public static readonly Color Common = new(0.84f, 0.055f, 0.074f, 1f);
    public static readonly Color Rare = new(0.82f, 0.05f, 0.49f, 1f);
    public static readonly Color Legendary = new(0.83f, 0.46f, 0.047f, 1f);

    /// <summary>Gold of the bands and the lock.</summary>
    public static readonly Color Metal = new(0.98f, 0.78f, 0.32f, 1f);

    public static Color Tint(ChestType type, ChestSlotRarity rarity) => type switch
    {
        ChestType.Free => Free,
        ChestType.Victory => Victory,
        _ => rarity switch
        {
            ChestSlotRarity.Common => Common,
            ChestSlotRarity.Rare => Rare,
            _ => Legendary,
        },
    };
}
