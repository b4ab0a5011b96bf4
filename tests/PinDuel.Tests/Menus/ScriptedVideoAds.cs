using PinDuel.Menus.Ads;

namespace PinDuel.Tests.Menus;

/// <summary>A video advert service whose readiness the test sets; it counts the videos asked for and shows none.</summary>
internal sealed class ScriptedVideoAds : IVideoAdService
{
    public bool Ready { get; set; }

    public int Shown { get; private set; }

    public event Action<string, int>? OnRewardedVideoCompleted;

    public bool IsRewardedVideoReady(string location) => Ready;

    public bool IsInterstitialReady(string location) => false;

    public void ShowRewardedVideo(string location) => Shown++;

    public void ShowInterstitial(string location)
    {
    }

    /// <summary>The video was watched to its end.</summary>
    public void Complete(int coins) => OnRewardedVideoCompleted?.Invoke(AdServices.DefaultLocation, coins);
}
