using System.Collections;
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus.Ads;
using PinDuel.Menus.Popups;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>
/// The menus' root: holds every panel, runs the start-up sequence after each return to the menus, switches screens
/// and flies prizes into the counters. The chests, leagues, equipment, store and tutorial add their operations in
/// their own files of this partial class and hook in through the partial methods at the bottom.
/// </summary>
public sealed partial class MenusCanvas : Component
{
    /// <summary>Chance a visit offers the rating request (when allowed): a uniform number above this.</summary>
    public const float RateThreshold = 0.75f;

    /// <summary>Chance a visit shows an interstitial (after enough games): a uniform number above this.</summary>
    public const float InterstitialThreshold = 0.6f;

    public const int InterstitialMinGames = 5;

    public const int PrizeOpenRange = 125;

    public const float TrophiesDelay = 0.75f;

    /// <summary>Where a burst from below the centre starts, in canvas units from the centre.</summary>
    public static readonly Vector3 BelowCentre = new(0f, -25f, 0f);

    private readonly List<PendingPrize> _pendingPrizes = [];
    private GameManager? _manager;
    private BottomPanel? _bottomPanel;
    private StoreBottomPanel? _storeBottomPanel;
    private IVideoAdService? _second;
    private IRewardedInterstitialService? _first;
    private bool _openChestAnimation;

    /// <summary>Raised to change screen; <see cref="MenusScreens"/> follows it.</summary>
    public event Action<MenuScreen>? OnScreenChange;

    /// <summary>Re-raised when the owned balls change; the collection refreshes its cards on it.</summary>
    public event Action? OnBallsChange;

    // --- scene values (set by the scene builder before the canvas is created) ---

    public HomePanel? HomePanel { get; set; }

    public TopBar? TopBar { get; set; }

    /// <summary>Scene value: the bottom bar used while the store is closed to the player.</summary>
    public BottomPanel? PlainBottomPanel
    {
        get => _bottomPanel;
        set => _bottomPanel = value;
    }

    /// <summary>Scene value: the bottom bar with a store tab, used once the store is open.</summary>
    public StoreBottomPanel? StoreBottomPanel
    {
        get => _storeBottomPanel;
        set => _storeBottomPanel = value;
    }

    /// <summary>The bottom bar in use.</summary>
    public BottomPanel? BottomPanel => IsStoreEnabled ? _storeBottomPanel : _bottomPanel;

    /// <summary>Scene value: the collection screen's panel; the collection builds its content into it.</summary>
    public GameObject? EquipmentsScreen { get; set; }

    public GameObject? MatchmakingScreen { get; set; }

    public GameObject? LeaguesScreen { get; set; }

    public GameObject? StoreScreen { get; set; }

    /// <summary>Scene value: the full-screen place of the chest-opening view (hidden until a chest opens).</summary>
    public GameObject? ChestScreen { get; set; }

    public MenusScreens? Screens { get; set; }

    public PopupsController? Popups { get; set; }

    public AnimationPool? SoftAnimationPool { get; set; }

    public AnimationPool? HardAnimationPool { get; set; }

    public AnimationPool? LeftTrophiesPool { get; set; }

    public AnimationPool? RightTrophiesPool { get; set; }

    /// <summary>Scene values: where the bursts end (the counters) and where chest prizes start.</summary>
    public RectTransform? SoftPositionTransform { get; set; }

    public RectTransform? HardPositionTransform { get; set; }

    public RectTransform? LeftTrophiesPositionTransform { get; set; }

    public RectTransform? RightTrophiesPositionTransform { get; set; }

    public RectTransform? FreeChestPositionTransform { get; set; }

    public RectTransform? VictoryChestPositionTransform { get; set; }

    /// <summary>Scene values: chest slots 1 to 4.</summary>
    public RectTransform?[] SlotChestPositionTransforms { get; set; } = new RectTransform?[4];

    /// <summary>Scene value: the store-rating driver; it opens the game's store page.</summary>
    public RatePrompt RatePrompt { get; set; } = new();

    /// <summary>Uniform numbers for the start-up choices (rating request, interstitial).</summary>
    public IRandomSource Random { get; set; } = EngineRandomSource.Shared;

    // --- state ---

    public GameManager? Manager => _manager;

    public IReadOnlyList<BallData> Balls => _manager?.Catalog.Balls ?? [];

    public bool IsStoreEnabled => _manager?.IsStoreEnabled == true;

    /// <summary>True while an opened chest's prizes fly; another chest cannot open meanwhile.</summary>
    public bool OpenChestAnimation
    {
        get => _openChestAnimation;
        set => _openChestAnimation = value;
    }

    /// <summary>The start-up sequence has finished its choice for this visit.</summary>
    public bool StartUpDone { get; private set; }

    /// <summary>How often this visit started the menus tutorial check.</summary>
    public int TutorialChecks { get; private set; }

    /// <summary>Match prizes still on their way to the counters.</summary>
    public int PendingPrizes => _pendingPrizes.Count(p => !p.Done);

    // --- buttons ---

    public void PlayButton() => OnScreenChange?.Invoke(MenuScreen.Leagues);

    public void HomeButton()
    {
        OnScreenChange?.Invoke(MenuScreen.Home);
        BottomPanel?.ShowHome();
    }

    public void EquipmentsButton()
    {
        OnScreenChange?.Invoke(MenuScreen.Equipments);
        BottomPanel?.ShowEquipments();
    }

    public void StoreButton()
    {
        OnScreenChange?.Invoke(MenuScreen.Store);
        _storeBottomPanel?.ShowStore();
    }

    public void CoinsButton()
    {
        _manager?.Analytics.LogEvent(AnalyticsEvents.FreeCoinsHome);
        ShowRewardedVideo();
    }

    public void SettingsButton()
    {
        if (Popups?.Create<SettingsPopup>() is not { } popup || _manager is null)
        {
            return;
        }
        popup.FillPlayer().SetTitle(_manager.Text("settings").ToUpperInvariant());
        popup.Show();
    }

    public void ProfileButton() => Popups?.Create<ProfilePopup>()?.Show();

    /// <summary>Leaves the leagues screen for home.</summary>
    public void CancelLeagues() => OnScreenChange?.Invoke(MenuScreen.Home);

    /// <summary>Leaves the matchmaking screen for home and stops the search.</summary>
    public void CancelMatchmaking()
    {
        OnScreenChange?.Invoke(MenuScreen.Home);
        _manager?.CancelMatchmaking();
    }

    /// <summary>Changes screen without a button (the chest view, the tutorial).</summary>
    public void GoToScreen(MenuScreen screen) => OnScreenChange?.Invoke(screen);

    public void AfterOpenChest() => OnScreenChange?.Invoke(MenuScreen.Chest);

    public void BeforeCloseChest() => OnScreenChange?.Invoke(MenuScreen.Home);

    /// <summary>A point of the scene in this canvas's own coordinates (the centre is the origin).</summary>
    public Vector3 ToCanvasLocal(RectTransform? marker)
    {
        if (marker is null)
        {
            return Vector3.Zero;
        }
        var canvasPoint = Vector2.Transform(Vector2.Zero, marker.LocalToCanvasMatrix);
        var size = RectTransform.Of(GameObject).Size;
        return new Vector3(canvasPoint - size * 0.5f, 0f);
    }

    // --- creation ---

    protected override void Awake()
    {
        // Opened without the loader (a scene named on the command line): the manager is made here.
        if (GameManager.Instance is null)
        {
            GameLoader.CreateGameManager();
        }
        _manager = GameManager.Instance!;
        _manager.OnChestsUpdate += UpdateChests;
        _manager.OnBallsShopChange += BallsShopChanged;
        _manager.OnBallsChange += BallsShopChanged;
        _manager.OnBallsChange += UpdateBallCards;
        _manager.OnPrizeEarned += AnimatePrize;
        _manager.OnMatchmakingSuccess += MatchmakingSuccessRaised;
        _manager.OnMatchmakingFail += MatchmakingFailRaised;
        _manager.OnOnlineNotice += ShowOnlineNotice;
        AdServices.EnsureConfigured();
        _second = AdServices.Second;
        if (_second is not null)
        {
            _second.OnRewardedVideoCompleted += didCompleteRewardedVideo;
        }
        _first = AdServices.First;
        if (_first is not null)
        {
            _first.OnAdEvent += OnAdServiceEvent;
        }
        AwakeChests();
        AwakeLeagues();
        AwakeEquipments();
        AwakeStore();
        AwakeTutorial();
        _bottomPanel?.GameObject.SetActive(!IsStoreEnabled);
        _storeBottomPanel?.GameObject.SetActive(IsStoreEnabled);
    }

    protected override void Start()
    {
        Screens?.GoToScreen(MenuScreen.Home);
        BottomPanel?.ShowHome();
        StartRoutine(StartUp());
        if (_manager?.TakeOnlineNotice() is { } notice)
        {
            ShowOnlineNotice(notice);
        }
    }

    private void ShowOnlineNotice(string key)
    {
        var popup = Popups?.Create<BasicPopup>();
        if (popup is null || _manager is null)
        {
            return;
        }
        popup.SetType(BasicPopupType.Accept);
        popup.SetTitle(_manager.Text("info").ToUpperInvariant()).SetContent(_manager.Text(key)).Show();
    }

    protected override void OnDestroy()
    {
        PayPendingPrizes();
        if (_manager is not null)
        {
            _manager.OnChestsUpdate -= UpdateChests;
            _manager.OnOnlineNotice -= ShowOnlineNotice;
            _manager.OnBallsShopChange -= BallsShopChanged;
            _manager.OnBallsChange -= BallsShopChanged;
            _manager.OnBallsChange -= UpdateBallCards;
            _manager.OnPrizeEarned -= AnimatePrize;
            _manager.OnMatchmakingSuccess -= MatchmakingSuccessRaised;
            _manager.OnMatchmakingFail -= MatchmakingFailRaised;
        }
        if (_second is not null)
        {
            _second.OnRewardedVideoCompleted -= didCompleteRewardedVideo;
        }
        if (_first is not null)
        {
            _first.OnAdEvent -= OnAdServiceEvent;
        }
        DestroyChests();
        DestroyLeagues();
        DestroyEquipments();
        DestroyStore();
        DestroyTutorial();
    }

    protected override void OnApplicationQuit()
    {
        if (PayPendingPrizes())
        {
            _manager?.Persistence.Save();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && PayPendingPrizes())
        {
            _manager?.Persistence.Save();
        }
    }

    // --- start-up sequence ---

    private IEnumerator StartUp()
    {
        while (_manager is not { Ready: true })
        {
            yield return null;
        }
        var manager = _manager;
        manager.MenuHasStarted();
        if (manager.MustLoadMultiplayer)
        {
            manager.LoadMultiplayer();
            StartUpDone = true;
            yield break;
        }
        manager.AnimatePrizes();
        if (!manager.GDPRWasAccepted && manager.IsGDPRAvailable)
        {
            ShowPrivacyNotice(manager);
        }
        else if (!manager.GameWasRated && manager.CanShowRate && Random.Value > RateThreshold)
        {
            ShowRatingRequest(manager);
        }
        else if (Random.Value > InterstitialThreshold && manager.Games >= InterstitialMinGames)
        {
            ShowInterstitial();
            manager.Analytics.LogEvent(AnalyticsEvents.ShowInterstitial);
        }
        else
        {
            StartTutorialCheck();
        }
        StartUpDone = true;
        yield return null;
    }

    private void ShowPrivacyNotice(GameManager manager)
    {
        var popup = Popups?.Create<BasicPopup>();
        if (popup is null)
        {
            return;
        }
        popup.SetType(BasicPopupType.Accept);
        popup.SetTitle(manager.Text("info").ToUpperInvariant())
            .SetContent(manager.Text("gdpr_message_" + manager.GDPRMessageType.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .SetAccept(AcceptGDPRAndCheckTutorial)
            .SetDecline(AcceptGDPRAndCheckTutorial)
            .Show();
    }

    private void ShowRatingRequest(GameManager manager)
    {
        var popup = Popups?.Create<RatingPopup>();
        if (popup is null)
        {
            return;
        }
        popup.SetTitle(manager.Text("rate").ToUpperInvariant())
            .SetContent(manager.Text("rate_message"))
            .SetAccept(RateAndCheckTutorial)
            .SetDecline(StartTutorialCheck)
            .Show();
        RatePrompt.Show(popup);
        manager.Analytics.LogEvent(AnalyticsEvents.ShowRating);
    }

    private void AcceptGDPRAndCheckTutorial()
    {
        _manager?.AcceptGDPR();
        StartTutorialCheck();
    }

    private void RateAndCheckTutorial()
    {
        RatePrompt.OpenStorePage();
        _manager?.Rate();
        StartTutorialCheck();
    }

    private void StartTutorialCheck()
    {
        TutorialChecks++;
        CheckMenusTutorial();
    }

    // --- prizes ---

    private void AnimatePrize(long soft, int trophies, int league, int emptySlot, Action onChestSlotFinish)
    {
        if (emptySlot != 0)
        {
            var animated = false;
            AnimateChestSlot(emptySlot, onChestSlotFinish, ref animated);
            if (!animated)
            {
                // No chest flight in this scene: the chest goes into its slot at once.
                onChestSlotFinish();
            }
        }
        var prize = new PendingPrize(soft, trophies, league);
        _pendingPrizes.Add(prize);
        var start = BelowCentre;
        if (soft != 0)
        {
            Burst(SoftAnimationPool, start, SoftPositionTransform, PrizeOpenRange, 0f, () => PaySoft(prize));
        }
        if (trophies > 0)
        {
            Burst(LeftTrophiesPool, start, LeftTrophiesPositionTransform, PrizeOpenRange, TrophiesDelay, () => PayTrophies(prize));
            Burst(RightTrophiesPool, start, RightTrophiesPositionTransform, PrizeOpenRange, TrophiesDelay, null);
        }
    }

    /// <summary>A prize burst; without its pool the callback runs at once.</summary>
    public void Burst(AnimationPool? pool, Vector3 start, RectTransform? end, int openRange, float delay, Action? callback)
    {
        if (pool is null)
        {
            callback?.Invoke();
            return;
        }
        pool.Animate(start, ToCanvasLocal(end), callback, openRange, delay);
    }

    private void PaySoft(PendingPrize prize)
    {
        if (prize.SoftPaid || _manager is null)
        {
            return;
        }
        prize.SoftPaid = true;
        _manager.Leagues.EarnSoftPrize(prize.Soft);
    }

    private void PayTrophies(PendingPrize prize)
    {
        if (prize.TrophiesPaid || _manager is null)
        {
            return;
        }
        prize.TrophiesPaid = true;
        _manager.Leagues.EarnTrophyPrize(prize.Trophies, prize.League);
    }

    /// <summary>Pays what has not landed yet (the menus close or the game goes away mid-flight); true if anything was paid.</summary>
    private bool PayPendingPrizes()
    {
        var paid = false;
        foreach (var prize in _pendingPrizes)
        {
            paid |= !prize.Done;
            PaySoft(prize);
            PayTrophies(prize);
        }
        _pendingPrizes.Clear();
        return paid;
    }

    // --- adverts ---

    private void ShowRewardedVideo()
    {
        if (_second?.IsRewardedVideoReady(AdServices.DefaultLocation) == true)
        {
            _second.ShowRewardedVideo(AdServices.DefaultLocation);
        }
    }

    private void ShowInterstitial()
    {
        if (_second?.IsInterstitialReady(AdServices.DefaultLocation) == true)
        {
            _second.ShowInterstitial(AdServices.DefaultLocation);
        }
    }

#pragma warning disable IDE1006 // the second service's callback keeps its own name
    private void didCompleteRewardedVideo(string location, int prize) =>
        Burst(SoftAnimationPool, Vector3.Zero, SoftPositionTransform, PrizeOpenRange, 0f, () => _manager?.Leagues.EarnSoftPrize(prize));
#pragma warning restore IDE1006

    /// <summary>The first service's event messages; a watched rewarded interstitial pays 250 coins.</summary>
    public void OnAdServiceEvent(string ev)
    {
        if (!ev.Contains("HIDDENREWARDED", StringComparison.Ordinal))
        {
            return;
        }
        Burst(SoftAnimationPool, Vector3.Zero, SoftPositionTransform, PrizeOpenRange, 0f, () => _manager?.Leagues.EarnSoftPrize(250));
        _first?.LoadRewardedInterstitial();
    }

    // --- forwarded from the game manager ---

    private void UpdateChests(TimeSpan nextFreeChest, int chestVictories, ChestSlotState s1, ChestSlotState s2, ChestSlotState s3, ChestSlotState s4) =>
        HomePanel?.UpdateChests(nextFreeChest, chestVictories, s1, s2, s3, s4);

    private void UpdateBallCards() => OnBallsChange?.Invoke();

    // Partial methods cannot be handlers themselves while nobody implements them.
    private void BallsShopChanged() => BallsShopUpdate();

    private void MatchmakingSuccessRaised() => MatchmakingSuccess();

    private void MatchmakingFailRaised() => MatchmakingFail();

    // --- hooks filled in by the other menu files (a partial method nobody implements does nothing) ---

    /// <summary>Chests: subscribe the chest area and the chest view (and undo it).</summary>
    partial void AwakeChests();

    partial void DestroyChests();

    /// <summary>Chests: fly a won chest into slot 1–4 and call <paramref name="onChestSlotFinish"/> when it lands; set <paramref name="animated"/>.</summary>
    partial void AnimateChestSlot(int emptySlot, Action onChestSlotFinish, ref bool animated);

    /// <summary>Leagues and matchmaking: subscribe their screens (and undo it).</summary>
    partial void AwakeLeagues();

    partial void DestroyLeagues();

    partial void MatchmakingSuccess();

    partial void MatchmakingFail();

    /// <summary>Equipment: subscribe the collection (and undo it).</summary>
    partial void AwakeEquipments();

    partial void DestroyEquipments();

    /// <summary>Store: subscribe the store screen (and undo it); refresh its ball shop.</summary>
    partial void AwakeStore();

    partial void DestroyStore();

    partial void BallsShopUpdate();

    /// <summary>Menus tutorial: subscribe (and undo it); decide whether a tutorial step begins.</summary>
    partial void AwakeTutorial();

    partial void DestroyTutorial();

    partial void CheckMenusTutorial();
}
