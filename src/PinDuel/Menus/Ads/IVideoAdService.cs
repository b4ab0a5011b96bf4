namespace PinDuel.Menus.Ads;

/// <summary>The second advertising service: rewarded videos with a coin amount, and interstitials, by location.</summary>
public interface IVideoAdService
{
    bool IsRewardedVideoReady(string location);

    bool IsInterstitialReady(string location);

    void ShowRewardedVideo(string location);

    void ShowInterstitial(string location);

    /// <summary>A rewarded video was watched to its end: the location and the coins it pays.</summary>
    event Action<string, int>? OnRewardedVideoCompleted;
}
