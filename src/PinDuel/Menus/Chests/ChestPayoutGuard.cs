using PinDuel.Engine;

namespace PinDuel.Menus;

/// <summary>Pays an opened chest's coins and gems still in flight when the game goes to the background or ends, and saves.</summary>
public sealed class ChestPayoutGuard : Component
{
    public MenusCanvas? Canvas { get; set; }

    protected override void OnApplicationQuit() => PayAndSave();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            PayAndSave();
    }

    private void PayAndSave()
    {
        if (Canvas?.PayPendingChestPrizes() == true)
            Canvas.Manager?.Persistence.Save();
    }
}
