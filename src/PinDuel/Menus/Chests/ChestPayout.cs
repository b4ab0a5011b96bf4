namespace PinDuel.Menus;

/// <summary>An opened chest's coins and gems on their way to the counters, each paid exactly once.</summary>
public sealed class ChestPayout(long soft, int hard)
{
    public long Soft { get; } = soft;

    public int Hard { get; } = hard;

    public bool SoftPaid { get; set; }

    public bool HardPaid { get; set; }

    /// <summary>Bursts that have landed (two in all).</summary>
    public int Landed { get; set; }
}
