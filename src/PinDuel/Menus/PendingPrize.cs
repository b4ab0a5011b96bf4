namespace PinDuel.Menus;

/// <summary>A match prize on its way to the counters: each part is paid once, when its icons land or when the menus close first.</summary>
internal sealed class PendingPrize(long soft, int trophies, int league)
{
    public long Soft { get; } = soft;

    public int Trophies { get; } = trophies;

    public int League { get; } = league;

    public bool SoftPaid { get; set; } = soft == 0;

    public bool TrophiesPaid { get; set; } = trophies <= 0;

    public bool Done => SoftPaid && TrophiesPaid;
}
