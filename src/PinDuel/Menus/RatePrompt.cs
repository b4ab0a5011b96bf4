using PinDuel.Engine;
using PinDuel.Menus.Popups;

namespace PinDuel.Menus;

/// <summary>The store-rating driver on a desktop: the rating popup is its dialog, and rating opens the game's store page.</summary>
public sealed class RatePrompt
{
    public const string DefaultStorePageUrl = "https://pinduel.example.com/store";

    /// <summary>Setting: the game's page in the store.</summary>
    public static string StorePageUrl { get; set; } = DefaultStorePageUrl;

    /// <summary>The popup shown as the rating dialog, while it is open.</summary>
    public RatingPopup? Dialog { get; private set; }

    /// <summary>Shows the dialog at once (it is already on screen here).</summary>
    public void Show(RatingPopup popup) => Dialog = popup;

    public bool OpenStorePage() => Application.OpenUrl(StorePageUrl);
}
