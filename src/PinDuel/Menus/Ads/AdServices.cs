namespace PinDuel.Menus.Ads;

/// <summary>The advertising services of the run; none means adverts are off and every advert path does nothing.</summary>
public static class AdServices
{
    public const string DefaultLocation = "Default";

    public static IRewardedInterstitialService? First { get; set; }

    public static IVideoAdService? Second { get; set; }

    /// <summary>The settings the services were made from.</summary>
    public static MenusSettings? Settings { get; private set; }

    /// <summary>Makes the services the settings choose, once per run (tests replace them through the setters).</summary>
    public static void Configure(MenusSettings settings)
    {
        Settings = settings;
        First = null;
        Second = settings.AdsEnabled ? new HouseAdService(settings) : null;
        RatePrompt.StorePageUrl = settings.StorePageUrl;
        Popups.GDPRPopup.PrivacyPolicyUrl = settings.PrivacyPolicyUrl;
    }

    /// <summary>Makes the services from data/menus.json the first time the menus open.</summary>
    public static void EnsureConfigured()
    {
        if (Settings is null)
            Configure(MenusSettings.Current);
    }

    /// <summary>A video is on offer: the first service's rewarded interstitial, or failing that the second's video.</summary>
    public static bool VideoReady =>
        First?.IsRewardedInterstitialReady == true || Second?.IsRewardedVideoReady(DefaultLocation) == true;
}
