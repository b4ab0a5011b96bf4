/*
 * Turns a ball's rarity into a frame colour and a label key with two separate switches, which must
 * name the same rarities to stay in step.
 */
using PinDuel.Engine;
using PinDuel.Profile;

namespace PinDuel.Menus.Equipment;

/// <summary>How a ball's rarity is shown: its frame colour and the key of its label.</summary>
public static class RarityStyle
{
    public static readonly Color Common = Color.FromHex("#8FA3BF");
    public static readonly Color Rare = Color.FromHex("#3FA7FF");
    public static readonly Color Legendary = Color.FromHex("#FF9F1C");

    /// <summary>
    /// Any value without its own arm, even an undefined one, gets the common colour instead of
    /// throwing.
    /// </summary>
    public static Color FrameColor(BallData.BallRarity rarity) => rarity switch
    {
        BallData.BallRarity.Rare => Rare,
        BallData.BallRarity.Legendary => Legendary,
        _ => Common,
    };

    public static string LabelKey(BallData.BallRarity rarity) => rarity switch
    {
        BallData.BallRarity.Rare => "rarity_rare",
        BallData.BallRarity.Legendary => "rarity_legendary",
        _ => "rarity_common",
    };
}
