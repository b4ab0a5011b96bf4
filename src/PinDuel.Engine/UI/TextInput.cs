namespace PinDuel.Engine.UI;

/// <summary>
/// A single-line text field. A press on it takes the keyboard focus (a press anywhere else drops it); while focused it
/// takes the frame's typed characters at the caret, up to <see cref="CharacterLimit"/> 16-bit units, Backspace removes
/// the character before the caret, Left and Right move it, Enter submits and Escape leaves. The text is shown in
/// <see cref="TextComponent"/> (the first label below it unless set) without rich text, and
/// <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class TextInput : Component, IPointerDownHandler
{
    private string _text = "";
    private int _characterLimit;
    private Label? _textComponent;
    private float _focusTime;

    public event Action<string>? OnValueChanged;

    /// <summary>Enter was pressed.</summary>
    public event Action<string>? OnSubmit;

    /// <summary>The field lost the focus (after a submit too).</summary>
    public event Action<string>? OnEndEdit;

    public string Text
    {
        get => _text;
        set => SetText(value ?? "");
    }

    /// <summary>Most 16-bit units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text);
        }
    }

    public bool Interactable { get; set; } = true;

    public Label? TextComponent
    {
        get => _textComponent is { IsDestroyed: false } l ? l : _textComponent = FirstLabel();
        set => _textComponent = value;
    }

    public Label? Placeholder { get; set; }

    /// <summary>Index in <see cref="Text"/> before which typing goes.</summary>
    public int CaretPosition { get; private set; }

    public bool IsFocused => UiEvents.Focused == this;

    public Color CaretColor { get; set; } = Color.Black;

    /// <summary>Seconds for one on-off cycle of the caret; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 1f;

    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }
        UiEvents.SetFocus(this);
        CaretPosition = _text.Length;
        _focusTime = GameTime.Time;
    }

    public void Blur()
    {
        if (IsFocused)
        {
            UiEvents.SetFocus(null);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (UiWalker.IsInteractable(GameObject))
        {
            Focus();
        }
    }

    internal void LoseFocus() => OnEndEdit?.Invoke(_text);

    protected internal override void Update()
    {
        if (!IsFocused)
        {
            return;
        }
        if (!Interactable || !UiWalker.IsInteractable(GameObject))
        {
            Blur();
            return;
        }
        var text = _text;
        var caret = Math.Clamp(CaretPosition, 0, text.Length);
        var typed = Input.TypedCharacters;
        for (var i = 0; i < typed.Count; i++)
        {
            var c = typed[i];
            var unit = char.IsHighSurrogate(c) && i + 1 < typed.Count && char.IsLowSurrogate(typed[i + 1])
                ? new string([c, typed[++i]])
                : char.IsControl(c) || char.IsSurrogate(c) ? "" : c.ToString();
            if (unit.Length == 0 || (_characterLimit > 0 && text.Length + unit.Length > _characterLimit))
            {
                continue;
            }
            text = text.Insert(caret, unit);
            caret += unit.Length;
        }
        if (Input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            var n = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
            text = text.Remove(caret - n, n);
            caret -= n;
        }
        if (Input.GetKeyDown(Key.Left) && caret > 0)
        {
            caret -= caret >= 2 && char.IsLowSurrogate(text[caret - 1]) ? 2 : 1;
            _focusTime = GameTime.Time;
        }
        if (Input.GetKeyDown(Key.Right) && caret < text.Length)
        {
            caret += caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) ? 2 : 1;
            _focusTime = GameTime.Time;
        }
        if (text != _text)
        {
            _focusTime = GameTime.Time;
            SetText(text);
        }
        CaretPosition = Math.Clamp(caret, 0, _text.Length);
        if (Input.GetKeyDown(Key.Enter))
        {
            OnSubmit?.Invoke(_text);
            Blur();
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            Blur();
        }
    }

    protected internal override void LateUpdate()
    {
        if (TextComponent is { } label)
        {
            label.RichText = false;
            label.WordWrap = false;
            label.Text = _text;
            var on = CaretBlinkRate <= 0 || (GameTime.Time - _focusTime) % CaretBlinkRate < CaretBlinkRate * 0.5f;
            label.CaretIndex = IsFocused && on ? CaretPosition : -1;
            label.CaretColor = CaretColor;
        }
        if (Placeholder is { IsDestroyed: false } placeholder && placeholder.GameObject.ActiveSelf != (_text.Length == 0))
        {
            placeholder.GameObject.SetActive(_text.Length == 0);
        }
    }

    protected internal override void OnDisable() => Blur();

    private void SetText(string value)
    {
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            var cut = _characterLimit;
            if (char.IsHighSurrogate(value[cut - 1]))
            {
                cut--; // Never keep half a character.
            }
            value = value[..cut];
        }
        if (value == _text)
        {
            return;
        }
        _text = value;
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        OnValueChanged?.Invoke(_text);
    }

    private Label? FirstLabel()
    {
        foreach (var l in GameObject.GetComponentsInChildren<Label>())
        {
            if (l != Placeholder)
            {
                return l;
            }
        }
        return null;
    }
}
