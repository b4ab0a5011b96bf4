namespace PinDuel.Menus.Ads;

/// <summary>The advertising services of the run; none means adverts are off and every advert path does nothing.</summary>
public static class AdServices
{
    public const string DefaultLocation = "Default";

    public static IRewardedInterstitialService? First { get; set; }

    public static IVideoAdService? Second { get; set; }

    /// <summary>A video is on offer: the first service's rewarded interstitial, or failing that the second's video.</summary>
    public static bool VideoReady =>
        First?.IsRewardedInterstitialReady == true || Second?.IsRewardedVideoReady(DefaultLocation) == true;
}
