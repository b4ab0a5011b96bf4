namespace PinDuel.Profile;

/// <summary>Chest intervals (seconds) and skip costs (gems); scene data may override these defaults.</summary>
public sealed record ChestSettings
{
    public int FreeChestInterval { get; init; } = 21600;
    public int ChestCommonInterval { get; init; } = 1200;
    public int ChestRareInterval { get; init; } = 3600;
    public int ChestLegendaryInterval { get; init; } = 21600;
    public int MaxCommonSlotCost { get; init; } = 5;
    public int MaxRareSlotCost { get; init; } = 10;
    public int MaxLegendarySlotCost { get; init; } = 20;
}
