using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>The home panel's chest area: it forwards the chests' clicks and the per-frame chest update.</summary>
public sealed partial class HomePanel
{
    public event Action? OnVictoryChestClick;

    public event Action<bool>? OnFreeChestClick;

    public event Action<ChestSlot>? OnSlotClick;

    /// <summary>Scene value: the chest area.</summary>
    public Chests? Chests { get; set; }

    partial void AwakeChestArea()
    {
        if (Chests is null)
            return;
        Chests.OnVictoryChestClick += VictoryChestClick;
        Chests.OnFreeChestClick += FreeChestClick;
        Chests.OnSlotClick += SlotClick;
    }

    partial void DestroyChestArea()
    {
        if (Chests is null)
            return;
        Chests.OnVictoryChestClick -= VictoryChestClick;
        Chests.OnFreeChestClick -= FreeChestClick;
        Chests.OnSlotClick -= SlotClick;
    }

    partial void UpdateChestArea(TimeSpan nextFreeChest, int chestVictories, ChestSlotState slot1, ChestSlotState slot2, ChestSlotState slot3,
        ChestSlotState slot4) => Chests?.UpdateChests(nextFreeChest, chestVictories, slot1, slot2, slot3, slot4);

    partial void AnimateChestArea(bool play) => Chests?.AnimateFreeChest(play);

    private void VictoryChestClick() => OnVictoryChestClick?.Invoke();

    // Taps on the home screen are never the tutorial's first chest.
    private void FreeChestClick() => OnFreeChestClick?.Invoke(false);

    private void SlotClick(ChestSlot slot) => OnSlotClick?.Invoke(slot);
}
