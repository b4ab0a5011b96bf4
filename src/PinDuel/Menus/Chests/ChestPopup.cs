using System.Globalization;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus.Popups;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>
/// What a slot chest offers: start unlocking it (with the full waiting time), open it now for gems while it
/// unlocks (with the time left and the cost), or open it once it is ready. Refreshes itself every frame.
/// </summary>
public sealed class ChestPopup : Popup
{
    private Label? _openTime;
    private Label? _cost;
    private Label? _startTime;
    private GameObject? _startUnlcok;
    private GameObject? _openNow;
    private GameObject? _open;
    private int _chestSlotIndex = 1;
    private GameManager? _subscribed;

    /// <summary>Raised by <see cref="Fill"/> so the picture can follow the rarity.</summary>
    public event Action<ChestSlotRarity>? OnFill;

    public Label? OpenTime { get => _openTime; set => _openTime = value; }

    public Label? CostLabel { get => _cost; set => _cost = value; }

    public Label? StartTime { get => _startTime; set => _startTime = value; }

    public GameObject? StartUnlock { get => _startUnlcok; set => _startUnlcok = value; }

    public GameObject? OpenNow { get => _openNow; set => _openNow = value; }

    public GameObject? OpenButton { get => _open; set => _open = value; }

    public int ChestSlotIndex => _chestSlotIndex;

    public ChestPopup Fill(int chestIndex, ChestSlotRarity rarity)
    {
        _chestSlotIndex = chestIndex;
        bool rarityChests = GameManager.Instance?.Chests.IsRarityChests ?? false;
        // Fixed names, not translated.
        var title = !rarityChests ? "Chest" : rarity switch
        {
            ChestSlotRarity.Common => "Common Chest",
            ChestSlotRarity.Rare => "Rare Chest",
            _ => "Legendary Chest",
        };
        SetTitle(title);
        OnFill?.Invoke(rarity);
        if (GameManager.Instance?.Chests.Slot(chestIndex) is { } state)
            Refresh(state);
        return this;
    }

    protected override void Awake()
    {
        _subscribed = GameManager.Instance;
        if (_subscribed is not null)
            _subscribed.OnChestsUpdate += ChestsUpdate;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
            _subscribed.OnChestsUpdate -= ChestsUpdate;
        _subscribed = null;
    }

    private void ChestsUpdate(TimeSpan nextFree, int victories, ChestSlotState s1, ChestSlotState s2, ChestSlotState s3, ChestSlotState s4)
    {
        var state = _chestSlotIndex switch { 1 => s1, 2 => s2, 3 => s3, _ => s4 };
        Refresh(state);
    }

    private void Refresh(ChestSlotState state)
    {
        _startUnlcok?.SetActive(state.EnumState == ChestSlotEnum.Locked);
        _openNow?.SetActive(state.EnumState == ChestSlotEnum.Opening);
        _open?.SetActive(state.EnumState == ChestSlotEnum.Openable);
        var chests = GameManager.Instance?.Chests;
        if (chests is null)
            return;
        var now = LocalClock.Now;
        if (state.EnumState == ChestSlotEnum.Opening)
        {
            Set(_openTime, Utils.GetFormatedTime(chests.TimeToOpenSlot(state.UnlockTime, state.Rarity, now)));
            Set(_cost, chests.ChestSlotCost(state.UnlockTime, state.Rarity, now).ToString(CultureInfo.InvariantCulture));
        }
        else if (state.EnumState == ChestSlotEnum.Locked)
        {
            // The whole wait if unlocked now ("20m", not the "20m 1s" a start one second ahead would read).
            Set(_startTime, Utils.GetFormatedTime(chests.TimeToOpenSlot(now, state.Rarity, now)));
        }
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null && label.Text != text)
            label.Text = text;
    }
}
