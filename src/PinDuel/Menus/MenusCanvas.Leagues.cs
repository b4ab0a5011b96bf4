using System.Collections;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Menus.Ads;
using PinDuel.Menus.Popups;
using PinDuel.Profile;

namespace PinDuel.Menus;

// Choosing a league and the way from matchmaking into the match.
public sealed partial class MenusCanvas
{
    /// <summary>A found or offered match starts this long after the players are presented.</summary>
    public const float StartDelay = 3.5f;

    private Routine? _showPlayers;

    /// <summary>The league screen (set by the scene).</summary>
    public Leagues? Leagues { get; set; }

    /// <summary>The matchmaking screen (set by the scene).</summary>
    public Matchmaking? Matchmaking { get; set; }

    /// <summary>Enters the league when the player may; otherwise explains what is missing and offers a way on.</summary>
    public void SelectLeague(int league)
    {
        if (GameManager.Instance is not { Ready: true } manager)
            return;
        if (manager.CanEntry(league))
        {
            manager.StartMatchmaking(league);
            GoToScreen(MenuScreen.Matchmaking);
            return;
        }
        if (manager.Leagues.Trophies >= manager.Catalog.GetLeagueMinTrophies(league))
        {
            ShowNoCoinsPopup(league);
            return;
        }
        var popup = Popups?.Create<NoTrophiesPopup>();
        if (popup is null)
            return;
        popup.Fill(manager.Catalog.GetLeague(league));
        popup.SetTitle(manager.Text("locked").ToUpperInvariant());
        popup.SetAccept(ShowBestLeague).SetDecline(ShowBestLeague);
        popup.Show();
    }

    /// <summary>
    /// Not enough coins: the store and the video when either is on offer; otherwise a notice that says when free
    /// coins come back, so the player always has a way on.
    /// </summary>
    public void ShowNoCoinsPopup(int league)
    {
        if (GameManager.Instance is not { } manager)
            return;
        var data = manager.Catalog.GetLeague(league);
        var videoReady = IsRewardedVideoReady;
        var storeEnabled = manager.IsStoreEnabled;
        if (videoReady || storeEnabled)
        {
            var offer = Popups?.Create<LeaguePopup>();
            if (offer is null)
                return;
            offer.Fill(data, storeEnabled, videoReady);
            offer.SetTitle((manager.Text("league") + " " + league.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToUpperInvariant());
            offer.SetContent(manager.Text("no_coins"));
            offer.SetOptions(StoreButton, () =>
            {
                manager.Analytics.LogEvent(AnalyticsEvents.FreeCoinsLeagues);
                ShowRewardedVideo();
            });
            offer.SetCloseOnOptions(true);
            offer.Show();
            return;
        }
        var popup = Popups?.Create<BasicPopup>();
        if (popup is null)
            return;
        popup.SetType(BasicPopupType.Accept);
        popup.SetTitle(manager.Text("info").ToUpperInvariant());
        popup.SetContent(manager.Text("no_coins") + "\n" + FreeCoinsNotice(manager));
        popup.SetAccept(ShowBestLeague).SetDecline(ShowBestLeague);
        popup.Show();
    }

    /// <summary>When free coins come back: the next video after its cool-down, and the free chest (which holds coins).</summary>
    private string FreeCoinsNotice(GameManager manager)
    {
        var lines = new List<string>();
        if (_second is HouseAdService house && house.SecondsToRewardedVideo > 0)
            lines.Add(manager.Text("league_video_back", Utils.GetFormatedTime(TimeSpan.FromSeconds(Math.Ceiling(house.SecondsToRewardedVideo)))));
        var wait = manager.Chests.TimeToFreeChest(LocalClock.Now);
        lines.Add(wait > TimeSpan.Zero
            ? manager.Text("league_free_coins_back", Utils.GetFormatedTime(wait))
            : manager.Text("league_free_chest_ready"));
        return string.Join("\n", lines);
    }

    private void ShowBestLeague()
    {
        if (GameManager.Instance is { } manager)
            Leagues?.ShowLeague(manager.Leagues.MaxEntryLeague);
    }

    /// <summary>The second advertising service has a rewarded video ready at its default location.</summary>
    private bool IsRewardedVideoReady => _second?.IsRewardedVideoReady(AdServices.DefaultLocation) == true;

    partial void MatchmakingSuccess()
    {
        // Also the way into an online match found during a bot match, when the menus open on their home screen.
        GoToScreen(MenuScreen.Matchmaking);
        StartShowPlayers();
    }

    partial void MatchmakingFail()
    {
        if (Matchmaking is not { IsShown: true } matchmaking || GameManager.Instance is not { } manager)
            return;
        if (manager.IsServerEnabled)
            matchmaking.ShowPlayOffButton();
        else
            matchmaking.PlayOff();
    }

    private void PlayOff()
    {
        GameManager.Instance?.PlayOffline();
        StartShowPlayers();
    }

    private void StartShowPlayers()
    {
        StopRoutine(_showPlayers);
        _showPlayers = StartRoutine(ShowPlayers());
    }

    private IEnumerator ShowPlayers()
    {
        Matchmaking?.GoToLoaded();
        yield return new WaitForSeconds(StartDelay);
        _showPlayers = null;
        // A player who left the screen meanwhile has cancelled: nothing starts behind their back.
        if (Matchmaking is not { IsShown: true } || GameManager.Instance is not { } manager)
            yield break;
        manager.StartMatch();
        // The entry could not be paid after all: the setup is gone, and the player goes back to choose again.
        if (manager.LevelData is null)
            GoToScreen(MenuScreen.Leagues);
    }

    partial void AwakeLeagues()
    {
        if (Leagues is not null)
            Leagues.OnCancel += CancelLeagues;
        if (Matchmaking is not null)
        {
            Matchmaking.OnCancel += CancelMatchmaking;
            Matchmaking.OnPlayOff += PlayOff;
        }
    }

    partial void DestroyLeagues()
    {
        StopRoutine(_showPlayers);
        if (Leagues is not null)
            Leagues.OnCancel -= CancelLeagues;
        if (Matchmaking is not null)
        {
            Matchmaking.OnCancel -= CancelMatchmaking;
            Matchmaking.OnPlayOff -= PlayOff;
        }
    }
}
