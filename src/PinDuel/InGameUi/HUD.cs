using System.Globalization;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Match;
using PinDuel.Profile;

namespace PinDuel.InGameUi;

/// <summary>
/// The top of the match screen and its side widgets: names, ball pictures, totals and sheets of both sides, the two
/// turn timers, the power figure shown while pulling, and the super ball button with its count.
/// </summary>
public sealed class HUD : Component
{
    public const float StatsShownX = 60f;
    public const float StatsHiddenX = 0f;
    public const float SuperBallInX = -10f;
    public const float SuperBallOutX = 50f;
    public const float SlideTime = 0.25f;

    private InGameCanvas? _inGameCanvas;
    private readonly ScoresheetPair _sheets;
    private int _playerScoreValue;
    private int _opponentScoreValue;
    private IInGameUiServices? _subscribedServices;

    public InGameCanvas? InGameCanvas
    {
        get => _inGameCanvas;
        set => _inGameCanvas = value;
    }

    public ScoresheetUI? PlayerScoresheetUI { get; set; }
    public ScoresheetUI? OpponentScoresheetUI { get; set; }
    public RawImage? PlayerThumb { get; set; }
    public RawImage? OpponentThumb { get; set; }
    public Label? PlayerTitle { get; set; }
    public Label? OpponentTitle { get; set; }
    public Label? PlayerScore { get; set; }
    public Label? OpponentScore { get; set; }
    public Label? PrizeLabel { get; set; }
    public Label? PowerLabel { get; set; }
    public Label? SuperBallLabel { get; set; }
    public Timer? PlayerTimer { get; set; }
    public Timer? OpponentTimer { get; set; }

    /// <summary>Optional: a highlight played when the turn passes (nothing in the match flow asks for it).</summary>
    public GameObject? NextPlayerEffect { get; set; }

    /// <summary>Optional: glows behind the pictures that show whose turn it is.</summary>
    public Image? PlayerTurnGlow { get; set; }
    public Image? OpponentTurnGlow { get; set; }

    public RectTransform? PlayerStats { get; set; }
    public RectTransform? SuperBall { get; set; }

    /// <summary>Shown on the opponent's picture when the opponent is the bot.</summary>
    public GameObject? OpponentBotMark { get; set; }

    public event Action? OnTimeEnd;

    private IInGameUiServices Services => _inGameCanvas?.Services ?? InGameCanvas.DefaultServices;

    public void InitLevelData(LevelData levelData)
    {
        if (PlayerThumb is not null)
            PlayerThumb.Texture = BallThumbnails.For(levelData.Player.Ball);
        if (OpponentThumb is not null)
            OpponentThumb.Texture = BallThumbnails.For(levelData.Opponent.Ball);
        if (PlayerTitle is not null)
            PlayerTitle.Text = levelData.Player.Name;
        if (OpponentTitle is not null)
            OpponentTitle.Text = levelData.Opponent.Name;
        if (PrizeLabel is not null)
            PrizeLabel.Text = levelData.Prize;
        OpponentBotMark?.SetActive(!levelData.IsOnline);
    }

    public HUD() => _sheets = new ScoresheetPair(UpdatePlayerScore, UpdateOpponentScore);

    public void RegisterScoresheet(Scoresheet player, Scoresheet opponent) =>
        _sheets.Bind(player, opponent, PlayerScoresheetUI, OpponentScoresheetUI);

    public void UpdatePlayerScore() => WriteTotal(_sheets.Player, PlayerScore, ref _playerScoreValue);

    public void UpdateOpponentScore() => WriteTotal(_sheets.Opponent, OpponentScore, ref _opponentScoreValue);

    /// <summary>Only the side to throw gets the callback, so a stale timer can never end a turn.</summary>
    public void ResetTimer(bool player, bool autoPlay)
    {
        if (Services.IsTutorial)
            return;
        var mine = player ? PlayerTimer : OpponentTimer;
        var other = player ? OpponentTimer : PlayerTimer;
        if (other is not null)
        {
            other.OnTimeEnd = null;
            other.Stop();
        }
        if (mine is null)
            return;
        mine.OnTimeEnd = TimeEnd;
        Glow(player ? PlayerTurnGlow : OpponentTurnGlow, 0.55f);
        Glow(player ? OpponentTurnGlow : PlayerTurnGlow, 0f);
        if (autoPlay)
            mine.Play();
    }

    public void PlayTimer(bool player) => (player ? PlayerTimer : OpponentTimer)?.Play();

    public void PauseTimer(bool player) => (player ? PlayerTimer : OpponentTimer)?.Stop();

    public void TimeEnd() => OnTimeEnd?.Invoke();

    public void UpdateSuperBalls(int amount)
    {
        if (SuperBallLabel is not null)
            SuperBallLabel.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowStats() => Slide(PlayerStats, StatsShownX);

    public void HideStats() => Slide(PlayerStats, StatsHiddenX);

    public void ShowSuperBall() => Slide(SuperBall, SuperBallInX);

    public void HideSuperBall() => Slide(SuperBall, SuperBallOutX);

    public void CurrentPowerUpdate(float power)
    {
        if (PowerLabel is not null)
            PowerLabel.Text = MathF.Round(power, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }

    public void AnimateNextPlayer() => NextPlayerEffect?.SetActive(true);

    /// <summary>The quit button.</summary>
    public void CheckQuit() => _inGameCanvas?.CheckQuit();

    /// <summary>The super ball button.</summary>
    public void SuperBallClick() => _inGameCanvas?.SuperBallClick();

    protected override void Awake()
    {
        if (_inGameCanvas is not null)
            _inGameCanvas.OnInitLevelData += InitLevelData;
        _subscribedServices = Services;
        _subscribedServices.OnSuperBallsChange += UpdateSuperBalls;
        // The count may have been published before this screen woke up (a notice shown first).
        UpdateSuperBalls(_subscribedServices.SuperBalls);
    }

    protected override void OnDestroy()
    {
        if (_inGameCanvas is not null)
            _inGameCanvas.OnInitLevelData -= InitLevelData;
        if (_subscribedServices is not null)
            _subscribedServices.OnSuperBallsChange -= UpdateSuperBalls;
        _sheets.Unbind();
    }

    private static void WriteTotal(Scoresheet? sheet, Label? label, ref int last)
    {
        if (sheet is null)
            return;
        var total = sheet.TotalResult();
        if (total != last && label is not null)
        {
            label.Text = total.ToString(CultureInfo.InvariantCulture);
            UiFx.Pop(label.Transform, 1.35f);
        }
        last = total;
    }

    private static void Glow(Image? glow, float alpha)
    {
        if (glow is null)
            return;
        Tweens.Kill(glow);
        UiTweens.Alpha(glow, alpha, SlideTime);
    }

    private static void Slide(RectTransform? rect, float x)
    {
        if (rect is null)
            return;
        Tweens.Kill(rect);
        UiTweens.AnchoredPosition(rect, rect.AnchoredPosition with { X = x }, SlideTime).SetEase(Ease.OutQuad);
    }
}
