/*
 * Holds the text keys of the chest screens as constants; each value is a lookup key and not
 * display text, so it must match the entry in the translations exactly, and renaming one means
 * renaming both.
 */
namespace PinDuel.Menus;

/// <summary>Localization keys of the chest screens.</summary>
public static class ChestTexts
{
    public const string TapToOpen = "chest_tap_to_open";
    public const string TapNext = "chest_tap_next";
    public const string TapCollect = "chest_tap_collect";
    public const string StartUnlock = "chest_start_unlock";
    public const string WaitTime = "chest_wait_time";
    public const string TimeLeft = "chest_time_left";
    public const string FreeChest = "free_chest";
    public const string VictoryChest = "victory_chest";
    public const string SlotEmpty = "slot_empty";
    public const string TapToUnlock = "tap_to_unlock";
    public const string OpenNow = "open_now";
}
