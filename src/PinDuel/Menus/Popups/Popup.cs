using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus.Popups;

/// <summary>
/// A dialog: an optional title and text, an accept, a decline and numbered options. The popups controller shows and
/// closes it; an action may close the popup first (then it runs once the popup is gone).
/// </summary>
public class Popup : Component
{
    private Label? _title;
    private Label? _content;
    private Action? _onAccept;
    private Action? _onDecline;
    private Action?[] _onOptions = [];
    private bool _closeOnAccept = true;
    private bool _closeOnDecline = true;
    private bool _closeOnOptions;

    /// <summary>Raised by <see cref="Show"/>; the controller listens.</summary>
    public event Action<Popup>? OnShow;

    /// <summary>Asks the controller to close this popup and to run the action afterwards.</summary>
    public event Action<Popup, Action?>? OnClose;

    /// <summary>
    /// False until the popup has finished appearing: buttons are ignored until then. This is the popup's own flag,
    /// not the component's enabled state.
    /// </summary>
    public new bool Enabled { get; internal set; }

    /// <summary>Scene value: the title label (its parent is hidden until a title is set).</summary>
    public Label? TitleLabel
    {
        get => _title;
        set => _title = value;
    }

    /// <summary>Scene value: the body label (its parent is hidden until a text is set).</summary>
    public Label? ContentLabel
    {
        get => _content;
        set => _content = value;
    }

    public bool CloseOnAccept => _closeOnAccept;

    public bool CloseOnDecline => _closeOnDecline;

    public bool CloseOnOptions => _closeOnOptions;

    public Popup SetTitle(string text)
    {
        SetText(_title, text);
        return this;
    }

    public Popup SetContent(string text)
    {
        SetText(_content, text);
        return this;
    }

    public Popup SetAccept(Action? action)
    {
        _onAccept = action;
        return this;
    }

    public Popup SetDecline(Action? action)
    {
        _onDecline = action;
        return this;
    }

    public Popup SetOptions(params Action?[] actions)
    {
        _onOptions = actions ?? [];
        return this;
    }

    public Popup SetCloseOnAccept(bool close)
    {
        _closeOnAccept = close;
        return this;
    }

    public Popup SetCloseOnDecline(bool close)
    {
        _closeOnDecline = close;
        return this;
    }

    public Popup SetCloseOnOptions(bool close)
    {
        _closeOnOptions = close;
        return this;
    }

    public void Show() => OnShow?.Invoke(this);

    public virtual void Accept()
    {
        if (!Enabled)
            return;
        Run(_closeOnAccept, _onAccept);
    }

    public virtual void Decline()
    {
        if (!Enabled)
            return;
        Run(_closeOnDecline, _onDecline);
    }

    /// <summary>Option <paramref name="index"/>, counted from 1; an option that was not given does nothing.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "The name the design gives the popup's option buttons.")]
    public virtual void Option(int index)
    {
        if (!Enabled)
            return;
        var action = index >= 1 && index <= _onOptions.Length ? _onOptions[index - 1] : null;
        Run(_closeOnOptions, action);
    }

    private void Run(bool close, Action? action)
    {
        if (close)
            OnClose?.Invoke(this, action);
        else
            action?.Invoke();
    }

    private static void SetText(Label? label, string text)
    {
        if (label is null)
            return;
        label.Transform.Parent?.GameObject.SetActive(true);
        label.Text = text;
    }
}
