/*
 * Shows one chest slot by switching between four faces, one per state. SetState stores a new state
 * and calls UpdateChest, which picks the face, works out the remaining time and gem cost while the
 * chest is unlocking, and then raises OnRefresh. UpdateChest can also be called alone to move the
 * timer on, since both values are computed afresh from the stored unlock time and the local clock.
 * Clicks are only passed on; acting on them is up to the listeners of OnClick.
 */
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>One of the four chest slots of the home screen: a face per state, the timer and the gem cost.</summary>
public sealed class ChestSlot : Component
{
    private int _id = 1;
    private GameObject? _empty;
    private GameObject? _unlock;
    private GameObject? _opening;
    private GameObject? _open;
    private Label? _timer;
    private Label? _cost;
    /// <summary>
    /// Starts as empty, so State can be read before the first SetState.
    /// </summary>
    private ChestSlotState _state = new(ChestSlotEnum.Empty, ChestSlotRarity.None, default);

    /// <summary>
    /// Passes the slot itself, so one handler can serve several slots and read ID and State from
    /// it.
    /// </summary>
    public event Action<ChestSlot>? OnClick;

    /// <summary>Raised after each refresh so faces can follow the rarity (pictures, frames).</summary>
    public event Action<ChestSlot>? OnRefresh;

    /// <summary>Scene value: slot 1 to 4.</summary>
    public int ID { get => _id; set => _id = value; }

    public ChestSlotState State => _state;

    public GameObject? EmptyFace { get => _empty; set => _empty = value; }

    public GameObject? UnlockFace { get => _unlock; set => _unlock = value; }

    public GameObject? OpeningFace { get => _opening; set => _opening = value; }

    public GameObject? OpenFace { get => _open; set => _open = value; }

    public Label? Timer { get => _timer; set => _timer = value; }

    public Label? Cost { get => _cost; set => _cost = value; }

    public void SetState(ChestSlotState state)
    {
        _state = state;
        UpdateChest();
    }

    /// <summary>
    /// At most one face is active afterwards, and faces that were not assigned are skipped.
    /// </summary>
    public void UpdateChest()
    {
        var state = _state.EnumState;
        _empty?.SetActive(state == ChestSlotEnum.Empty);
        _unlock?.SetActive(state == ChestSlotEnum.Locked);
        _opening?.SetActive(state == ChestSlotEnum.Opening);
        _open?.SetActive(state == ChestSlotEnum.Openable);
        var chests = GameManager.Instance?.Chests;
        // The time and cost rules live in the game manager's chests; without a manager the timer
        // is blanked as in the other states.
        if (state == ChestSlotEnum.Opening && chests is not null)
        {
            var now = LocalClock.Now;
            SetText(_timer, Utils.GetFormatedTime(chests.TimeToOpenSlot(_state.UnlockTime, _state.Rarity, now)));
            SetText(_cost, chests.ChestSlotCost(_state.UnlockTime, _state.Rarity, now).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            // Clears the timer only; the cost label keeps its last text.
            SetText(_timer, "");
        }
        // Raised last, so listeners find the face and texts up to date. It fires on every refresh,
        // even when nothing has changed.
        OnRefresh?.Invoke(this);
    }

    public void Click() => OnClick?.Invoke(this);

    /// <summary>
    /// Writes only when the text differs, so frequent refreshes do not touch a label whose text is
    /// the same.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label is not null && label.Text != text)
            label.Text = text;
    }
}
