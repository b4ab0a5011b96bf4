using PinDuel.Engine;
using PinDuel.InGameUi;
using PinDuel.Localization;

namespace PinDuel.Menus.Popups;

/// <summary>
/// The privacy policy: a document shipped in the data folder (privacy/en.txt, pt.txt, ru.txt) shown in a scrollable
/// popup in the player's language, or, when the setting names a web page, that page.
/// </summary>
public static class PrivacyPolicy
{
    public const string Folder = "privacy";

    /// <summary>The document in a language ("en", "pt", "ru"), English when that language has none; null without any.</summary>
    public static string? Read(string dataFolder, string language)
    {
        foreach (var name in new[] { language, "en" })
        {
            var path = Path.Combine(dataFolder, Folder, name + ".txt");
            try
            {
                if (File.Exists(path))
                    return File.ReadAllText(path).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot read the privacy policy {path}: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>A web page that the setting names instead of the shipped document.</summary>
    public static bool IsWebPage(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>Shows the policy over the scene's other popups, or opens the page the setting names.</summary>
    public static void Open(PopupsController? popups)
    {
        if (IsWebPage(GDPRPopup.PrivacyPolicyUrl))
        {
            Application.OpenUrl(GDPRPopup.PrivacyPolicyUrl);
            return;
        }
        var language = LocalizationManager.Instance?.Language ?? "en";
        var text = Read(Application.DataPath, language) ?? Texts.Get("privacy_policy_missing");
        popups?.Create<PrivacyPolicyPopup>()?.Fill(text).SetTitle(Texts.Upper("privacy_policy")).Show();
    }
}
