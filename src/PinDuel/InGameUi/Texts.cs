using PinDuel.Localization;

namespace PinDuel.InGameUi;

/// <summary>Texts of the match screen from the localization store (the key itself before the store is ready).</summary>
public static class Texts
{
    public static string Get(string key, params string[] inserts) =>
        LocalizationManager.Instance?.Get(key, inserts) ?? key;

    /// <summary>Titles and banners are shown in capitals.</summary>
    public static string Upper(string key, params string[] inserts) => Get(key, inserts).ToUpperInvariant();
}
