namespace PinDuel.Localization;

/// <summary>
/// Puts the text of a fixed key on a label once, when its object starts.
/// The label is reached through <see cref="ITextLabel"/> so the rule does not depend on the UI toolkit;
/// the scene component forwards its Start here with the rich-text label it finds on its object.
/// </summary>
public sealed class LocalizedText
{
    private readonly string _key;

    public LocalizedText(string key) => _key = key;

    public string Key => _key;

    /// <summary>Sets the label's text; a missing label is left alone.</summary>
    public void Start(ITextLabel? label, LocalizationManager? manager = null)
    {
        if (label is null)
            return;
        manager ??= LocalizationManager.Instance;
        label.Text = manager?.Get(_key, []) ?? _key;
    }
}
