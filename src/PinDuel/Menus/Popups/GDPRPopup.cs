using PinDuel.Engine;

namespace PinDuel.Menus.Popups;

/// <summary>The data-protection notice of a match, with a link to the privacy policy.</summary>
public sealed class GDPRPopup : Popup
{
    public const string DefaultPrivacyPolicyUrl = "https://pinduel.example.com/privacy";

    /// <summary>Setting: the privacy-policy page opened by the link.</summary>
    public static string PrivacyPolicyUrl { get; set; } = DefaultPrivacyPolicyUrl;

    public void OpenPrivacyPolicy() => Application.OpenUrl(PrivacyPolicyUrl);
}
