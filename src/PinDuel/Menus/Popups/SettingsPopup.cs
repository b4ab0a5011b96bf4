using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus.Popups;

/// <summary>The settings: the player's name (at most 14 characters; an empty field keeps it) and the privacy policy.</summary>
public sealed class SettingsPopup : Popup
{
    public const int NameLimit = 14;

    private TextInput? _inputField;

    /// <summary>Scene value: the name input.</summary>
    public TextInput? InputField
    {
        get => _inputField;
        set
        {
            _inputField = value;
            if (value is not null)
                value.CharacterLimit = NameLimit;
        }
    }

    /// <summary>Scene value: the input's placeholder, showing the current name.</summary>
    public Label? Placeholder { get; set; }

    public SettingsPopup FillPlayer()
    {
        if (Placeholder is not null && GameManager.Instance is { } manager)
            Placeholder.Text = manager.PlayerName;
        return this;
    }

    public override void Accept()
    {
        if (!Enabled)
            return;
        var text = _inputField?.Text.Trim() ?? "";
        if (text.Length > 0 && GameManager.Instance is { } manager)
            manager.PlayerName = text.Length > NameLimit ? text[..NameLimit] : text;
        base.Accept();
    }

    public void OpenPrivacyPolicy() => Application.OpenUrl(GDPRPopup.PrivacyPolicyUrl);
}
