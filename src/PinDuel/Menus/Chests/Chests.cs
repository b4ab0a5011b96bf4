/*
 * Shows which chests can be opened and passes clicks on the buttons and slots to the outside as
 * events. The scene builder fills in the properties, slots and icons first; Awake then reads them
 * once to find the fade groups and attach the click handlers, so anything assigned later gets
 * neither. After that, UpdateChests is called with the current timer and slot states, sets
 * buttons, labels and slots to match, and ends in Pulse, which starts or stops each icon's endless
 * fade. AnimateFreeChest runs a separate scale animation, so the free icon can fade and throb at
 * once. OnDestroy detaches the handlers and kills the tweens.
 */
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Localization;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>
/// The chest area of the home screen: the free chest with its timer, the victory chest with its bar, and the four
/// slots. Chests that can be opened pulse; the menus tutorial can make the free chest throb as well.
/// </summary>
public sealed class Chests : Component
{
    private const float FadeAlpha = 0.5f;

    private Button? _victoryChestButton;
    private Button? _freeChestButton;
    private Label? _victoryChestLabel;
    private Label? _freeChestLabel;
    private VictoryBar? _victoryBar;
    private RectTransform? _freeChestIcon;
    /// <summary>
    /// Shares its index with _groups and _fades: 0 free, 1 victory, 2 to 5 for slots 1 to 4, the
    /// same numbers as ChestType. SetSlotIcon adds 1 to its argument, so slot 1 lands at index 2.
    /// </summary>
    private readonly RectTransform?[] _icons = new RectTransform?[6];
    private readonly ChestSlot?[] _slots = new ChestSlot?[4];
    private readonly FadeGroup?[] _groups = new FadeGroup?[6];
    private readonly Tween?[] _fades = new Tween?[6];
    private Tween? _currentScaleAnimation;

    public event Action? OnVictoryChestClick;

    public event Action? OnFreeChestClick;

    public event Action<ChestSlot>? OnSlotClick;

    public Button? VictoryChestButton { get => _victoryChestButton; set => _victoryChestButton = value; }

    public Button? FreeChestButton { get => _freeChestButton; set => _freeChestButton = value; }

    public Label? VictoryChestLabel { get => _victoryChestLabel; set => _victoryChestLabel = value; }

    public Label? FreeChestLabel { get => _freeChestLabel; set => _freeChestLabel = value; }

    public VictoryBar? VictoryBar { get => _victoryBar; set => _victoryBar = value; }

    /// <summary>Scene value: what frames the victory label (shown with it).</summary>
    public GameObject? VictoryOpenFace { get; set; }

    public RectTransform? FreeChestIcon
    {
        get => _freeChestIcon;
        set
        {
            // The icon is stored twice: AnimateFreeChest scales the field, while Awake looks for
            // the fade group through _icons[0]. Both must change together.
            _freeChestIcon = value;
            _icons[0] = value;
        }
    }

    public RectTransform? VictoryChestIcon { get => _icons[1]; set => _icons[1] = value; }

    /// <summary>Scene values: the icons of slots 1 to 4 (index 0 to 3).</summary>
    public void SetSlotIcon(int slot, RectTransform icon) => _icons[1 + slot] = icon;

    /// <summary>Scene values: slots 1 to 4 (index 0 to 3).</summary>
    public void SetSlot(int slot, ChestSlot chestSlot) => _slots[slot - 1] = chestSlot;

    /// <summary>
    /// Slots are counted from 1, so Slot(1) reads index 0, while 0 or 5 gives null instead of an
    /// index error.
    /// </summary>
    public ChestSlot? Slot(int slot) => slot is >= 1 and <= 4 ? _slots[slot - 1] : null;

    /// <summary>Whether the icon's fade pulse runs: 0 free, 1 victory, 2 to 5 slots 1 to 4.</summary>
    public bool IsPulsing(int icon) => _fades[icon] is { IsKilled: false, IsComplete: false };

    public bool IsFreeChestAnimating => _currentScaleAnimation is { IsKilled: false, IsComplete: false };

    /// <summary>
    /// Can be called repeatedly, since each call sets the whole display from its arguments and the
    /// game manager. chestVictories only fills the bar; whether the victory chest opens is decided
    /// by CanOpenVictoryChest, which counts as false when there is no game manager.
    /// </summary>
    public void UpdateChests(TimeSpan nextFreeChest, int chestVictories, ChestSlotState state1, ChestSlotState state2,
        ChestSlotState state3, ChestSlotState state4)
    {
        var gm = GameManager.Instance;
        bool open = gm?.Chests.CanOpenVictoryChest ?? false;
        if (_victoryChestButton is not null)
            _victoryChestButton.Interactable = open;
        _victoryChestLabel?.GameObject.SetActive(open);
        VictoryOpenFace?.SetActive(open);
        if (_victoryBar is not null)
        {
            // The bar and the open label take turns: exactly one of them is shown, so the bar
            // needs no new value while it is hidden.
            _victoryBar.GameObject.SetActive(!open);
            if (!open)
                _victoryBar.SetValue(chestVictories);
        }

        // Zero counts as ready, so the button opens at the very moment the timer runs out, and a
        // negative remainder stays open.
        bool free = nextFreeChest <= TimeSpan.Zero;
        if (_freeChestButton is not null)
            _freeChestButton.Interactable = free;
        if (_freeChestLabel is not null)
        {
            var text = free ? gm?.Text(LocalizationKeys.Open) ?? "" : Utils.GetFormatedTime(nextFreeChest);
            if (_freeChestLabel.Text != text)
                _freeChestLabel.Text = text;
            _freeChestLabel.Color = free ? UiStyle.Accent : UiStyle.TextColor;
        }

        // Same order as _slots, so states[0] belongs to slot 1 and, further down, to icon 2.
        ChestSlotState[] states = [state1, state2, state3, state4];
        for (int i = 0; i < 4; i++)
        {
            if (_slots[i] is { } slot)
                slot.SetState(states[i]);
        }

        Pulse(0, free);
        Pulse(1, open);
        for (int i = 0; i < 4; i++)
            Pulse(2 + i, states[i].EnumState == ChestSlotEnum.Openable);
    }

    public void AnimateFreeChest(bool play)
    {
        if (_freeChestIcon is null)
            return;
        if (play)
        {
            // A second call while the throb runs is ignored, otherwise two endless tweens would
            // scale the same icon and only the newer one could be killed.
            if (!IsFreeChestAnimating)
                _currentScaleAnimation = Tweens.Scale(_freeChestIcon.Transform, 1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            return;
        }
        _currentScaleAnimation?.Kill();
        _currentScaleAnimation = null;
        // Killing the tween can leave the icon anywhere between 1 and 1.1, so the scale is put
        // back by hand.
        _freeChestIcon.Transform.LocalScale = Vector3.One;
    }

    public void OpenVictoryChest() => OnVictoryChestClick?.Invoke();

    public void OpenFreeChest() => OnFreeChestClick?.Invoke();

    public void ChestSlotClick(ChestSlot slot) => OnSlotClick?.Invoke(slot);

    protected override void Awake()
    {
        for (int i = 0; i < _icons.Length; i++)
            _groups[i] = _icons[i]?.GameObject.GetComponent<FadeGroup>() ?? _icons[i]?.GameObject.AddComponent<FadeGroup>();
        if (_victoryChestButton is not null)
            _victoryChestButton.OnClick += OpenVictoryChest;
        if (_freeChestButton is not null)
            _freeChestButton.OnClick += OpenFreeChest;
        foreach (var slot in _slots)
        {
            if (slot is not null)
                slot.OnClick += ChestSlotClick;
        }
    }

    /// <summary>
    /// Mirrors Awake, then kills the tweens: they loop without end and would not finish by
    /// themselves.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_victoryChestButton is not null)
            _victoryChestButton.OnClick -= OpenVictoryChest;
        if (_freeChestButton is not null)
            _freeChestButton.OnClick -= OpenFreeChest;
        foreach (var slot in _slots)
        {
            if (slot is not null)
                slot.OnClick -= ChestSlotClick;
        }
        foreach (var fade in _fades)
            fade?.Kill();
        _currentScaleAnimation?.Kill();
    }

    private void Pulse(int icon, bool canOpen)
    {
        // There is no group if the icon was missing in Awake or Awake has not run yet; the icon
        // then simply does not pulse.
        var group = _groups[icon];
        if (group is null)
            return;
        // Only a change of state acts here, so frequent updates do not restart a fade that is
        // already running.
        bool running = IsPulsing(icon);
        if (!running && canOpen)
        {
            _fades[icon] = UiTweens.Fade(group, FadeAlpha, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        else if (running && !canOpen)
        {
            _fades[icon]!.Kill();
            _fades[icon] = null;
            // The fade may stop at any alpha down to FadeAlpha, so full opacity is restored.
            group.Alpha = 1f;
        }
    }
}
