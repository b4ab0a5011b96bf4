using PinDuel.Localization;

namespace PinDuel.Profile;

/// <summary>Coins sold for gems in the store.</summary>
public sealed class CoinsPackData
{
    public int Id { get; init; }

    /// <summary>Coins received.</summary>
    public int Prize { get; init; }

    /// <summary>Gems paid.</summary>
    public int Cost { get; init; }

    public string TitleKey { get; init; } = "";

    /// <summary>Name of the pack's picture, generated from it.</summary>
    public string Thumb { get; init; } = "";

    public string Title => LocalizationManager.Instance?.Get(TitleKey) ?? TitleKey;
}
