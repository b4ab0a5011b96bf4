using PinDuel.App;
using PinDuel.Audio;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus.Popups;

/// <summary>
/// The settings: the player's name (at most 14 characters; an empty field keeps it), sound on or off and its volume
/// (taken at once and kept for the next run), and the privacy policy.
/// </summary>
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

    /// <summary>Volume changes by this much per press of − or +.</summary>
    public const float VolumeStep = 0.2f;

    /// <summary>Scene value: the speaker glyph that shows whether sound is on.</summary>
    public Label? SoundIcon { get; set; }

    /// <summary>Scene value: the volume bar's segments, lowest first.</summary>
    public Image[] VolumeSegments { get; set; } = [];

    public SettingsPopup FillPlayer()
    {
        if (Placeholder is not null && GameManager.Instance is { } manager)
            Placeholder.Text = manager.PlayerName;
        ShowSound();
        return this;
    }

    public void ToggleSound()
    {
        var s = GameAudio.Settings;
        GameAudio.Change(s with { Enabled = !s.Enabled });
        ShowSound();
    }

    public void VolumeDown() => SetVolume(GameAudio.Settings.Volume - VolumeStep);

    public void VolumeUp() => SetVolume(GameAudio.Settings.Volume + VolumeStep);

    private void SetVolume(float volume)
    {
        // Changing the volume means the player wants to hear it.
        GameAudio.Change(new SoundSettings(true, MathF.Round(Math.Clamp(volume, 0f, 1f) / VolumeStep) * VolumeStep));
        ShowSound();
    }

    private void ShowSound()
    {
        var s = GameAudio.Settings;
        if (SoundIcon is not null)
        {
            SoundIcon.Text = (s.Enabled ? Menus.IconFont.VolumeUp : Menus.IconFont.VolumeOff).ToString();
        }
        var lit = s.Enabled ? (int)MathF.Round(s.Volume / VolumeStep) : 0;
        for (var i = 0; i < VolumeSegments.Length; i++)
        {
            VolumeSegments[i].Color = i < lit ? InGameUi.UiStyle.Accent : new Color(1f, 1f, 1f, 0.15f);
        }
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
