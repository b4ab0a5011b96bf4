namespace PinDuel.Engine.UI;

/// <summary>
/// Raises <see cref="OnClick"/> when the pointer goes down and comes back up on it. It tints its target graphic
/// (its own graphic unless told otherwise) with the normal, pressed or disabled colour, and can shrink a little while
/// held. Its touch area is its graphics and those of its children that are raycast targets.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? _targetGraphic;
    private bool _pressedLook;
    private bool _interactable = true;

    public event Action? OnClick;

    /// <summary>Raised for every click of any button, before its own handlers (one place for click feedback).</summary>
    public static event Action<Button>? AnyClick;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshLook();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale while held (1 = no change), e.g. 0.95 for a press feel.</summary>
    public float PressScale { get; set; } = 1f;

    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } g ? g : GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>Whether a press would click now: interactable, enabled, active and not in a non-interactable fading group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiWalker.IsInteractable(GameObject);

    public bool IsPressed => _pressedLook;

    /// <summary>Clicks it from code (tests, tutorials), as long as it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            AnyClick?.Invoke(this);
            OnClick?.Invoke();
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => SetPressedLook(true);

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => SetPressedLook(false);

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Click();

    internal void SetPressedLook(bool pressed)
    {
        _pressedLook = pressed && IsInteractable;
        RefreshLook();
    }

    protected internal override void LateUpdate() => RefreshLook();

    protected internal override void OnDisable()
    {
        _pressedLook = false;
        RefreshLook();
    }

    private void RefreshLook()
    {
        if (GameObject is null)
        {
            return;
        }
        if (TargetGraphic is { } g)
        {
            g.Tint = !IsInteractable ? DisabledColor : _pressedLook ? PressedColor : NormalColor;
        }
        if (GetComponent<RectTransform>() is { } rt)
        {
            rt.VisualScale = _pressedLook ? PressScale : 1f;
        }
    }
}
