using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Localization;

/// <summary>
/// Puts the text of a fixed key on the label of its object when the object starts, and again whenever the text store
/// loads a language. The rule itself works on any <see cref="ITextLabel"/>, so it can be used without a scene.
/// </summary>
public sealed class LocalizedText : Component
{
    private string _key = "";
    private LocalizationManager? _manager;

    public LocalizedText()
    {
    }

    public LocalizedText(string key) => _key = key;

    /// <summary>Scene value: the key whose text the label shows.</summary>
    public string Key
    {
        get => _key;
        set => _key = value ?? "";
    }

    /// <summary>Scene value: show the text in capitals (buttons and titles).</summary>
    public bool UpperCase { get; set; }

    /// <summary>Sets the label's text; a missing label is left alone.</summary>
    public void Start(ITextLabel? label, LocalizationManager? manager = null)
    {
        if (label is null)
            return;
        manager ??= LocalizationManager.Instance;
        var text = manager?.Get(_key, []) ?? _key;
        label.Text = UpperCase ? text.ToUpperInvariant() : text;
    }

    protected override void Start()
    {
        _manager = LocalizationManager.Instance;
        if (_manager is not null)
            _manager.OnTextsLoaded += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
            _manager.OnTextsLoaded -= Refresh;
        _manager = null;
    }

    /// <summary>Writes the text again, for a key changed after start.</summary>
    public void Refresh()
    {
        if (GetComponent<Label>() is { } label)
            Start(new LabelText(label), _manager);
    }

    private sealed class LabelText(Label label) : ITextLabel
    {
        public string Text
        {
            get => label.Text;
            set => label.Text = value;
        }
    }
}
