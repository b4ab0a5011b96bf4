namespace PinDuel.Menus.Ads;

/// <summary>The first advertising service: rewarded interstitials, reporting what happens as event messages by name.</summary>
public interface IRewardedInterstitialService
{
    bool IsRewardedInterstitialReady { get; }

    void ShowRewardedInterstitial();

    /// <summary>Asks for the next rewarded interstitial after one was shown.</summary>
    void LoadRewardedInterstitial();

    /// <summary>The service's event messages ("…HIDDENREWARDED…" when a rewarded one was watched to its end).</summary>
    event Action<string>? OnAdEvent;
}
