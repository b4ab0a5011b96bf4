namespace PinDuel.Menus.Popups;

/// <summary>The data-protection notice of a match, with a link to the privacy policy.</summary>
public sealed class GDPRPopup : Popup
{
    /// <summary>None: the link shows the policy shipped with the game.</summary>
    public const string DefaultPrivacyPolicyUrl = "";

    /// <summary>Setting: a web page the link opens instead of the shipped policy (none keeps the shipped one).</summary>
    public static string PrivacyPolicyUrl { get; set; } = DefaultPrivacyPolicyUrl;

    public void OpenPrivacyPolicy() => PrivacyPolicy.Open(Transform.Parent?.GameObject.GetComponent<PopupsController>());
}
