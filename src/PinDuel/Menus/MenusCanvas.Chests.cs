/*
 * Carries a chest from the tap to the paid prize. Taps on the home panel reach OpenFreeChest,
 * OpenVictoryChest or CheckOpenSlot; a slot that is not yet openable goes through a popup first.
 * The chest view is then shown and given OpenChestCallback, which registers the chest as opened,
 * records a ChestPayout and starts one icon burst for coins and one for gems. The payout stays in
 * _chestPayouts until both have landed, and _openChestAnimation blocks new chests meanwhile.
 * DestroyChests pays whatever is still flying before it detaches the handlers that AwakeChests
 * attached.
 */
using System.Globalization;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Localization;
using PinDuel.Menus.Popups;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>The chest operations of the menus: taps on the chest area, the chest popup, the opening view and the prizes.</summary>
public sealed partial class MenusCanvas
{
    public const int ChestOpenRange = 75;

    /// <summary>
    /// Prizes whose icons are still flying. An entry leaves when its second burst lands, or when
    /// PayPendingChestPrizes settles the whole list.
    /// </summary>
    private readonly List<ChestPayout> _chestPayouts = [];
    private OpenChest? _openChest;
    private RawImage? _openChestRawImage;
    private ChestSlotAnimation? _chestSlotAnimation;

    /// <summary>Raised when an opened chest's coins have landed in the counter (the menus tutorial goes on from there).</summary>
    public event Action? OnChestCoinsLanded;

    /// <summary>Scene value: the chest-opening view.</summary>
    public OpenChest? OpenChest { get => _openChest; set => _openChest = value; }

    /// <summary>Scene value: the full-screen picture of the chest-opening view.</summary>
    public RawImage? OpenChestRawImage { get => _openChestRawImage; set => _openChestRawImage = value; }

    /// <summary>Scene value: the chest that flies into its slot after a match.</summary>
    public ChestSlotAnimation? ChestSlotAnimation { get => _chestSlotAnimation; set => _chestSlotAnimation = value; }

    public Chests? Chests => HomePanel?.Chests;

    public void OpenFreeChest(bool firstChest)
    {
        // CanStartChest is false for a missing view as well as for an open one, which is why
        // _openChest can be used below without a null check.
        if (_manager is null || !_manager.Chests.CanOpenFreeChest(LocalClock.Now) || !CanStartChest())
            return;
        ShowChestView();
        _openChest!.Open(OpenChestCallback, ChestType.Free, ChestSlotRarity.None, firstChest);
    }

    public void OpenVictoryChest()
    {
        if (_manager is null || !_manager.Chests.CanOpenVictoryChest || !CanStartChest())
            return;
        ShowChestView();
        _openChest!.Open(OpenChestCallback, ChestType.Victory, ChestSlotRarity.None, false);
    }

    public void CheckOpenSlot(ChestSlot slot)
    {
        if (_manager is null || !CanStartChest())
            return;
        switch (slot.State.EnumState)
        {
            case ChestSlotEnum.Openable:
                OpenChestSlot(slot);
                return;
            case ChestSlotEnum.Empty:
                // Nothing to show for a slot without a chest.
                return;
            // Only a locked slot with another chest already being opened stops here. A locked slot
            // with none in progress, or a slot in the Opening state, falls out of the switch to
            // the popup.
            case ChestSlotEnum.Locked when _manager.Chests.IsOpeningSlot:
                ShowInfo(LocalizationKeys.WaitChest);
                return;
        }
        if (Popups?.Create<ChestPopup>() is not { } popup)
            return;
        // The popup's button runs OpenChestSlot, which reads the slot's state again, so the press
        // acts on the state of that moment and not on the one that filled the popup.
        popup.Fill(slot.ID, slot.State.Rarity).SetOptions(() => OpenChestSlot(slot));
        popup.Show();
    }

    public void OpenChestSlot(ChestSlot slot)
    {
        if (_manager is null)
            return;
        var state = slot.State;
        var now = LocalClock.Now;
        switch (state.EnumState)
        {
            case ChestSlotEnum.Openable:
                Popups?.Close<ChestPopup>();
                OpenChestSlotScreen(slot);
                break;
            // Skipping the wait costs gems. The price is worked out at the press from the unlock
            // time and the current time; too few gems leave both the popup and the slot as they
            // were.
            case ChestSlotEnum.Opening:
                int cost = _manager.Chests.ChestSlotCost(state.UnlockTime, state.Rarity, now);
                if (_manager.Economy.HardCurrency < cost)
                {
                    ShowInfo(LocalizationKeys.NoGems);
                    return;
                }
                Popups?.Close<ChestPopup>();
                _manager.Economy.HardCurrency -= cost;
                // Paid for: the chest stays ready to open even if the game closes before the view does.
                _manager.Chests.UpdateChestSlotState(slot.ID, ChestSlotEnum.Openable, state.UnlockTime);
                OpenChestSlotScreen(slot);
                break;
            // Starts the unlocking and opens no view. CheckOpenSlot has already tested that no
            // other slot is being opened; that test is not repeated here.
            case ChestSlotEnum.Locked:
                Popups?.Close<ChestPopup>();
                _manager.Chests.UnlockChestSlot(slot.ID, now);
                break;
        }
    }

    public void OpenChestSlotScreen(ChestSlot slot)
    {
        // Leaving here changes nothing in the slot, so a chest already marked Openable can be
        // tapped again later.
        if (_openChest is null || _openChest.IsOpen)
            return;
        ShowChestView();
        // Maps the slot number to a chest type, which needs Slot1 to Slot4 to be consecutive: slot
        // 3 gives Slot1 + 2, that is Slot3. The clamp keeps other numbers in range, so 0 becomes
        // Slot1 and 7 becomes Slot4.
        _openChest.Open(OpenChestCallback, ChestType.Slot1 + (Math.Clamp(slot.ID, 1, 4) - 1), slot.State.Rarity, false);
    }

    /// <summary>Credits an opened chest: cards at once, coins and gems when their icons land in the counters.</summary>
    public void OpenChestCallback(ChestType chestType, long soft, int hard, int ballId, int ballQuantity)
    {
        if (_manager is null)
            return;
        HideChestView();
        RectTransform? marker;
        var now = LocalClock.Now;
        switch (chestType)
        {
            case ChestType.Free:
                _manager.Chests.RegisterOpenFreeChest(now);
                marker = FreeChestPositionTransform;
                break;
            case ChestType.Victory:
                _manager.Chests.RegisterOpenVictoryChest();
                marker = VictoryChestPositionTransform;
                break;
            case >= ChestType.Slot1 and <= ChestType.Slot4:
                // The reverse of the mapping in OpenChestSlotScreen: Slot3 - Slot1 + 1 is slot 3,
                // whose marker is at index 2.
                int slot = chestType - ChestType.Slot1 + 1;
                _manager.Chests.OpenChestSlot(slot);
                marker = SlotChestPositionTransforms[slot - 1];
                break;
            // A type without a marker still pays its prizes; its icons start from the zero
            // position.
            default:
                marker = null;
                break;
        }
        var start = marker is null ? System.Numerics.Vector3.Zero : ToCanvasLocal(marker);
        _openChestAnimation = true;
        var payout = new ChestPayout(soft, hard);
        // Listed before the bursts start, so PayPendingChestPrizes can find the prize at any point
        // of the flight.
        _chestPayouts.Add(payout);
        Burst(SoftAnimationPool, start, SoftPositionTransform, ChestOpenRange, 0f, () =>
        {
            // Pays nothing if PayPendingChestPrizes got there first; the tutorial check and the
            // event still follow.
            PayChestSoft(payout);
            BurstLanded(payout);
            StartTutorialCheck();
            OnChestCoinsLanded?.Invoke();
        });
        Burst(HardAnimationPool, start, HardPositionTransform, ChestOpenRange, 0f, () =>
        {
            PayChestHard(payout);
            BurstLanded(payout);
        });
        _manager.Economy.AddBallCards(ballId, ballQuantity);
        // The invariant culture keeps the logged numbers the same whatever the device's language.
        var inv = CultureInfo.InvariantCulture;
        _manager.Analytics.LogEvent(AnalyticsEvents.OpenChest, new AnalyticsParameters
        {
            { "Type", chestType.ToString() },
            { "Soft", soft.ToString(inv) },
            { "Hard", hard.ToString(inv) },
            { "BallId", ballId.ToString(inv) },
            { "BallAmount", ballQuantity.ToString(inv) },
        });
    }

    public void AnimateFreeChest(bool play) => HomePanel?.AnimateFreeChest(play);

    /// <summary>Pays chest prizes still flying (the menus close or the game goes away); true if anything was paid.</summary>
    public bool PayPendingChestPrizes()
    {
        var paid = false;
        foreach (var payout in _chestPayouts)
        {
            // Must be read before the two payments, which set these flags. With coins landed and 3
            // gems still flying, only the gems are paid and the result is true.
            paid |= !payout.SoftPaid || !payout.HardPaid;
            PayChestSoft(payout);
            PayChestHard(payout);
        }
        // Cleared after the loop, because removing entries inside it would break the enumeration.
        _chestPayouts.Clear();
        _openChestAnimation = false;
        return paid;
    }

    partial void AwakeChests()
    {
        // Handlers go only to the panel and view present now, so both must be set before this
        // runs.
        if (HomePanel is { } home)
        {
            home.OnFreeChestClick += OpenFreeChest;
            home.OnVictoryChestClick += OpenVictoryChest;
            home.OnSlotClick += CheckOpenSlot;
        }
        if (_openChest is not null)
        {
            _openChest.AfterOpenChest += AfterOpenChest;
            _openChest.BeforeCloseChest += BeforeCloseChest;
        }
    }

    partial void DestroyChests()
    {
        PayPendingChestPrizes();
        if (HomePanel is { } home)
        {
            home.OnFreeChestClick -= OpenFreeChest;
            home.OnVictoryChestClick -= OpenVictoryChest;
            home.OnSlotClick -= CheckOpenSlot;
        }
        if (_openChest is not null)
        {
            _openChest.AfterOpenChest -= AfterOpenChest;
            _openChest.BeforeCloseChest -= BeforeCloseChest;
        }
    }

    /// <summary>
    /// The result comes back through animated, as a partial void method cannot return a value. It
    /// is left untouched when there is no animation, and onChestSlotFinish is then not passed on.
    /// </summary>
    partial void AnimateChestSlot(int emptySlot, Action onChestSlotFinish, ref bool animated)
    {
        if (_chestSlotAnimation is null)
            return;
        // Slots 1 to 3 use markers 0 to 2; any other number uses the fourth marker.
        var marker = emptySlot is >= 1 and <= 3 ? SlotChestPositionTransforms[emptySlot - 1] : SlotChestPositionTransforms[3];
        _chestSlotAnimation.Animate(System.Numerics.Vector3.Zero, ToCanvasLocal(marker), onChestSlotFinish);
        animated = true;
    }

    // A chest view already open or prizes still flying: the tap is ignored.
    private bool CanStartChest() => !_openChestAnimation && _openChest is { IsOpen: false };

    private void ShowChestView()
    {
        ChestScreen?.SetActive(true);
        _openChestRawImage?.GameObject.SetActive(true);
    }

    private void HideChestView()
    {
        _openChestRawImage?.GameObject.SetActive(false);
        ChestScreen?.SetActive(false);
    }

    private void ShowInfo(string key)
    {
        if (_manager is null || Popups?.Create<BasicPopup>() is not { } popup)
            return;
        popup.SetType(BasicPopupType.Accept);
        popup.SetTitle(_manager.Text(LocalizationKeys.Info).ToUpperInvariant());
        popup.SetContent(_manager.Text(key));
        popup.Show();
    }

    private void PayChestSoft(ChestPayout payout)
    {
        if (payout.SoftPaid || _manager is null)
            return;
        // Marked before the coins are added, so the landing burst and PayPendingChestPrizes cannot
        // both pay them.
        payout.SoftPaid = true;
        _manager.Economy.SoftCurrency += payout.Soft;
    }

    private void PayChestHard(ChestPayout payout)
    {
        if (payout.HardPaid || _manager is null)
            return;
        payout.HardPaid = true;
        _manager.Economy.HardCurrency += payout.Hard;
    }

    private void BurstLanded(ChestPayout payout)
    {
        payout.Landed++;
        // The coin and gem bursts each count once, in either order: the first makes 1 and changes
        // nothing more, the second makes 2, drops the payout and lets the next chest start.
        if (payout.Landed > 1)
        {
            _openChestAnimation = false;
            _chestPayouts.Remove(payout);
        }
    }
}
