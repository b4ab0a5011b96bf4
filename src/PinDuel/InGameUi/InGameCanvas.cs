using System.Numerics;
using PinDuel.Audio;
using PinDuel.Engine;
using PinDuel.Lane;
using PinDuel.Localization;
using PinDuel.Match;
using PinDuel.Menus.Popups;
using PinDuel.Menus.Tutorial;
using PinDuel.Profile;

namespace PinDuel.InGameUi;

/// <summary>
/// The match screen's one front door: the match controller and the tutorial call it, it forwards to the HUD, the
/// pin counter, the banners, the popups and the result panel, and it turns button presses into events.
/// Build the whole screen with <see cref="Create"/>.
/// </summary>
public sealed class InGameCanvas : Component, IMatchScreen, ITutorialScreen
{
    private const string SuperBallTitleKey = "super_ball";

    internal static readonly IInGameUiServices DefaultServices = new GameManagerUiServices();

    private ResultPanel? _resultPanel;
    private PopupsController? _popups;
    private HUD? _hud;
    private TextInfo? _textInfo;
    private Counter? _counter;
    private Finger? _finger;
    private GameObject? _tutorialOverlay;
    private GameObject? _topBarPanelObj;
    private GameObject? _resultPanelObj;
    private StrikeSpareAnim? _strikeSpare;
    private LevelData? _levelData;

    public event Action? OnQuitPressed;
    public event Action? OnBackHomePressed;
    public event Action? OnTimeEnd;
    public event Action? OnSuperBall;
    public event Action<LevelData>? OnInitLevelData;

    /// <summary>
    /// Builds the match screen (HUD, pin counter, banners, result panel, popups) on a new 360 × 640 canvas and
    /// returns its controller. Call it from the match scene's builder; then hand the sheets over with
    /// <see cref="RegisterScoresheet"/> and the set-up with <see cref="InitUI"/>, and subscribe to
    /// <see cref="OnQuitPressed"/>, <see cref="OnBackHomePressed"/>, <see cref="OnTimeEnd"/> and <see cref="OnSuperBall"/>.
    /// </summary>
    /// <param name="services">where gems, super balls and the player's flags come from; the game manager when null</param>
    public static InGameCanvas Create(IInGameUiServices? services = null) => InGameUiBuilder.Build(services);

    public LevelData? LevelData => _levelData;

    /// <summary>The game the screen asks about gems, super balls and the notice.</summary>
    public IInGameUiServices Services { get; set; } = DefaultServices;

    public ResultPanel? ResultPanel { get => _resultPanel; set => _resultPanel = value; }
    public PopupsController? Popups { get => _popups; set => _popups = value; }
    public HUD? Hud { get => _hud; set => _hud = value; }
    public TextInfo? TextInfo { get => _textInfo; set => _textInfo = value; }
    public Counter? Counter { get => _counter; set => _counter = value; }

    /// <summary>Says beside the ball why a gesture threw nothing.</summary>
    public ScreenNote? ThrowHint { get; set; }

    /// <summary>Says under the top bar that online play was asked for and no server answered.</summary>
    public ScreenNote? OnlineNotice { get; set; }

    /// <summary>Seconds the online notice stays.</summary>
    public const float OnlineNoticeSeconds = 6f;

    /// <summary>Power and curl beside the ghost ball while pulling.</summary>
    public AimReadout? AimReadout { get; set; }
    public Finger? Finger { get => _finger; set => _finger = value; }
    public GameObject? TutorialOverlay { get => _tutorialOverlay; set => _tutorialOverlay = value; }
    public GameObject? TopBarPanel { get => _topBarPanelObj; set => _topBarPanelObj = value; }
    public GameObject? ResultPanelObject { get => _resultPanelObj; set => _resultPanelObj = value; }
    public StrikeSpareAnim? StrikeSpare { get => _strikeSpare; set => _strikeSpare = value; }

    public void InitUI(LevelData? levelData)
    {
        _hud?.GameObject.SetActive(true);
        if (levelData is null)
            return;
        _levelData = levelData;
        OnInitLevelData?.Invoke(levelData);
        if (!levelData.IsOnline && Services.OnlineUnavailable)
            OnlineNotice?.Show(Texts.Get("online_unavailable_notice"), OnlineNoticeSeconds);
    }

    public void RegisterScoresheet(Scoresheet player, Scoresheet opponent)
    {
        _hud?.RegisterScoresheet(player, opponent);
        _resultPanel?.RegisterScoresheet(player, opponent);
    }

    public void SetCounter(IEnumerable<int> stands) => _counter?.SetCounter(stands);

    public void FadeText(string text, float animationDuration, float offset)
    {
        GameAudio.Cue(GameSound.TurnBanner, 0.45f);
        _textInfo?.SetText(text, AnimationType.Fade, animationDuration, offset, false);
    }

    public void WarpText(string text, float animationDuration, float offset) =>
        _textInfo?.SetText(text, AnimationType.Warp, animationDuration, offset, false);

    public void ResetTimer(bool player, bool autoPlay) => _hud?.ResetTimer(player, autoPlay);

    public void PlayTimer(bool player) => _hud?.PlayTimer(player);

    public void PauseTimer(bool player) => _hud?.PauseTimer(player);

    public void PlayStrike()
    {
        GameAudio.Cue(GameSound.Strike, 0.7f);
        GameAudio.Cue(GameSound.Cheer, 0.8f);
        _strikeSpare?.Play(StrikeSpareAnim.StrikeText);
    }

    public void PlaySpare()
    {
        GameAudio.Cue(GameSound.Spare, 0.7f);
        GameAudio.Cue(GameSound.Cheer, 0.5f);
        _strikeSpare?.Play(StrikeSpareAnim.SpareText);
    }

    public void ShowStats() => _hud?.ShowStats();

    public void HideStats() => _hud?.HideStats();

    public void ShowSuperBall() => _hud?.ShowSuperBall();

    public void HideSuperBall() => _hud?.HideSuperBall();

    public void CurrentPowerUpdate(float power) => _hud?.CurrentPowerUpdate(power);

    public void ShowResult(bool playerWon, bool playerForfeited, bool opponentForfeited)
    {
        _topBarPanelObj?.SetActive(false);
        // The match is over: its buttons and the pin counter would only peek out around the panel.
        _hud?.GameObject.SetActive(false);
        _resultPanelObj?.SetActive(true);
        _resultPanel?.SetResult(playerWon, playerForfeited, opponentForfeited);
    }

    /// <summary>Runs <paramref name="callback"/> at once when the notice was accepted or is not offered, else after the notice.</summary>
    public void CheckGDPR(Action? callback)
    {
        if (Services.GDPRWasAccepted || !Services.IsGDPRAvailable)
        {
            callback?.Invoke();
            return;
        }
        var popup = _popups?.Create<GDPRPopup>();
        if (popup is null)
        {
            // Without a notice to show the match must still go on.
            callback?.Invoke();
            return;
        }
        popup.SetTitle(Texts.Upper(LocalizationKeys.Info))
            .SetContent(Texts.Get(LocalizationKeys.GdprMessage(Services.GDPRMessageType)))
            .SetAccept(callback)
            .SetDecline(callback)
            .Show();
    }

    public void CheckQuit()
    {
        var popup = _popups?.Create<BasicPopup>();
        if (popup is null)
            return;
        popup.SetType(BasicPopupType.AcceptDecline)
            .SetTitle(Texts.Upper(LocalizationKeys.Confirm))
            .SetContent(Texts.Get(LocalizationKeys.SureQuit))
            .SetAccept(Quit)
            .Show();
    }

    public void ShowSuperBallPopup()
    {
        var cost = Services.SuperBallCost;
        var popup = _popups?.Create<SuperBallPopup>();
        if (popup is null)
            return;
        popup.Fill(cost)
            .SetTitle(Texts.Upper(SuperBallTitleKey))
            .SetContent(Texts.Get(LocalizationKeys.SuperBallOffer))
            .SetOptions(() => BuySuperBall(cost))
            .Show();
    }

    public void ShowTapMessage(Action? onAccept, string content)
    {
        var popup = _popups?.Create<BasicPopup>();
        if (popup is null)
            return;
        popup.SetType(BasicPopupType.Tap)
            .SetContent(content)
            .SetAccept(onAccept)
            .SetDecline(onAccept)
            .Show();
    }

    public void AnimateFinger(int state, float delay) => _finger?.Animate(state, delay);

    /// <summary>The spotlight on the release point (its arrow state), or none; a plain overlay is shown or hidden.</summary>
    public void SetOverlayActive(bool show)
    {
        if (_tutorialOverlay?.GetComponent<TutorialOverlay>() is { } spotlight)
        {
            spotlight.SetState(show ? Menus.Tutorial.TutorialOverlay.OverlayState.Arrow : Menus.Tutorial.TutorialOverlay.OverlayState.Hide);
            return;
        }
        _tutorialOverlay?.SetActive(show);
    }

    /// <summary>Scene value: where on the screen the player lets go for a full throw (the target circle), in pixels.</summary>
    public Func<Vector2>? ReleasePoint { get; set; }

    public void AnimateNextPlayer() => _hud?.AnimateNextPlayer();

    public void Quit() => OnQuitPressed?.Invoke();

    public void BackHome() => OnBackHomePressed?.Invoke();

    public void TimeEnd() => OnTimeEnd?.Invoke();

    public void SuperBallClick() => OnSuperBall?.Invoke();

    protected override void Awake()
    {
        if (_resultPanel is not null)
            _resultPanel.OnBackHomePressed += BackHome;
        if (_hud is not null)
            _hud.OnTimeEnd += TimeEnd;
    }

    protected override void OnDestroy()
    {
        if (_resultPanel is not null)
            _resultPanel.OnBackHomePressed -= BackHome;
        if (_hud is not null)
            _hud.OnTimeEnd -= TimeEnd;
    }

    private void BuySuperBall(int cost)
    {
        if (Services.HardCurrency < cost)
        {
            _popups?.Create<BasicPopup>()?.SetType(BasicPopupType.Accept)
                .SetTitle(Texts.Upper(LocalizationKeys.Info))
                .SetContent(Texts.Get(LocalizationKeys.NoGems))
                .Show();
            return;
        }
        _popups?.Close<SuperBallPopup>();
        Services.BuySuperBall(cost);
    }
}
