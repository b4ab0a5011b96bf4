using System.Globalization;

namespace PinDuel.Localization;

/// <summary>
/// Keys the program looks up. Every key listed here (and every coin pack's TitleKey) must be present in
/// all three language files; a test holds the files to that.
/// </summary>
public static class LocalizationKeys
{
    // Popups and notices.
    public const string Info = "info";
    public const string GdprMessagePrefix = "gdpr_message_";
    public const string NoGems = "no_gems";
    public const string NoCoins = "no_coins";
    public const string WaitChest = "wait_chest";
    public const string NoTrophiesUp = "no_trophies_up";
    public const string Settings = "settings";
    public const string Confirm = "confirm";
    public const string SureQuit = "sure_quit";
    public const string OnlineIdentityRenewed = "online_identity_renewed";

    // Menus.
    public const string Free = "free";
    public const string Wait = "wait";
    public const string Open = "open";
    public const string Coins = "coins";
    public const string Gems = "gems";
    public const string Level = "level";
    public const string FoundAtLeague = "found_at_league";
    public const string League = "league";

    // Chests.
    public const string ChestTapToOpen = "chest_tap_to_open";
    public const string ChestTapNext = "chest_tap_next";
    public const string ChestTapCollect = "chest_tap_collect";
    public const string ChestStartUnlock = "chest_start_unlock";
    public const string ChestWaitTime = "chest_wait_time";
    public const string ChestTimeLeft = "chest_time_left";
    public const string FreeChest = "free_chest";
    public const string VictoryChest = "victory_chest";
    public const string SlotEmpty = "slot_empty";
    public const string TapToUnlock = "tap_to_unlock";
    public const string OpenNow = "open_now";

    // Match.
    public const string YourTurn = "your_turn";
    public const string OpponentTurn = "opponent_turn";
    public const string Trainer = "trainer";

    // Match screen.
    public const string SuperBallOffer = "super_ball_offer";
    public const string Winner = "winner";
    public const string MatchResult = "match_result";

    // In-match tutorial.
    public const string Welcome = "welcome";
    public const string PracticeMsg = "practice_msg";
    public const string HorizontalMsg = "horizontal_msg";
    public const string DragMsg = "drag_msg";
    public const string ReleaseHere = "release_here";
    public const string ReleaseMiddle = "release_middle";
    public const string EffectMsg = "effect_msg";
    public const string Good = "good";
    public const string LetsPlay = "lets_play";

    /// <summary>Data-consent variants that have a text (0 is what an unassigned record asks for).</summary>
    public static IReadOnlyList<int> GdprMessageTypes { get; } = [0, 1];

    /// <summary>Fixed scene labels, shown through <see cref="LocalizedText"/>.</summary>
    public static IReadOnlyList<string> SceneLabels { get; } =
    [
        "play", "home", "equipment", "store", "leagues", "chests", "free_chest", "victory_chest",
        "slot_empty", "tap_to_unlock", "unlocking", "ready_to_open", "open_now",
        "profile", "stats", "ranking", "trophies", "games", "wins", "win_rate", "coins_earned",
        "upgrade", "select", "selected", "size", "accuracy", "power", "curl",
        "entry", "prize", "locked", "searching_opponent", "versus", "cancel",
        "accept", "decline", "ok", "yes", "no", "later", "rate", "rate_message", "privacy_policy",
        "player_name", "balls_shop", "coins_shop", "buy", "super_ball", "next", "tap_to_continue",
        "you_win", "you_lose", "forfeited", "connection_lost", "opponent_left", "watch_video",
    ];

    public static string GdprMessage(int type) => GdprMessagePrefix + type.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every fixed key above, in one list.</summary>
    public static IReadOnlyList<string> All { get; } = BuildAll();

    private static List<string> BuildAll()
    {
        var keys = typeof(LocalizationKeys)
            .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(GdprMessagePrefix))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        keys.AddRange(GdprMessageTypes.Select(GdprMessage));
        keys.AddRange(SceneLabels);
        return keys;
    }
}
