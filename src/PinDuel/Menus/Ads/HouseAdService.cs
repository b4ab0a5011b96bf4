using PinDuel.Engine;

namespace PinDuel.Menus.Ads;

/// <summary>
/// The game's own adverts: a full-screen showcase inside the game with a visible countdown. A rewarded video pays
/// only once its countdown has run out; the next one is offered after the cool-down. Interstitials use the same
/// panel and pay nothing.
/// </summary>
public sealed class HouseAdService(MenusSettings settings, Func<double>? clock = null) : IVideoAdService
{
    private readonly Func<double> _clock = clock ?? (() => GameTime.PreciseTime);
    private double _readyAt = double.NegativeInfinity;

    public MenusSettings Settings { get; } = settings;

    /// <summary>The advert on screen, if any.</summary>
    public HouseAdPanel? Showing { get; private set; }

    public event Action<string, int>? OnRewardedVideoCompleted;

    public bool IsRewardedVideoReady(string location) => Showing is null && _clock() >= _readyAt;

    /// <summary>Seconds until the cool-down after the last rewarded video ends (0 when it has).</summary>
    public double SecondsToRewardedVideo => Math.Max(0, _readyAt - _clock());

    public bool IsInterstitialReady(string location) => Showing is null;

    public void ShowRewardedVideo(string location)
    {
        if (!IsRewardedVideoReady(location))
            return;
        var reward = Settings.VideoRewardCoins;
        Showing = HouseAdPanel.Open(Settings.VideoSeconds, reward, watched =>
        {
            Showing = null;
            if (!watched)
                return;
            _readyAt = _clock() + Settings.AdCooldownSeconds;
            OnRewardedVideoCompleted?.Invoke(location, reward);
        });
    }

    public void ShowInterstitial(string location)
    {
        if (!IsInterstitialReady(location))
            return;
        Showing = HouseAdPanel.Open(Settings.InterstitialSeconds, 0, _ => Showing = null);
    }
}
