using System.Collections;
using System.Globalization;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Localization;
using PinDuel.Match;
using PinDuel.Profile;

namespace PinDuel.InGameUi;

/// <summary>
/// The end-of-match screen: both balls, names, full sheets and totals, the prize, a marker over the winner and
/// one over a side that forfeited, and the next button. It follows the sheets all match long while hidden.
/// </summary>
public sealed class ResultPanel : Component
{
    public const float PlayerColumnX = -70f;
    public const float OpponentColumnX = 70f;
    public const float NextButtonDelay = 0.75f;
    private const float RevealTime = 0.75f;
    private const float WinnerCaptionY = 155f;
    private const string WinKey = "you_win";
    private const string LossKey = "you_lose";

    private readonly ScoresheetPair _sheets;

    public InGameCanvas? InGameCanvas { get; set; }
    public ScoresheetUI? PlayerScoresheetUI { get; set; }
    public ScoresheetUI? OpponentScoresheetUI { get; set; }
    public RawImage? PlayerThumb { get; set; }
    public RawImage? OpponentThumb { get; set; }
    public Label? PlayerLabel { get; set; }
    public Label? OpponentLabel { get; set; }
    public Label? PrizeLabel { get; set; }

    /// <summary>The badge of the match's league.</summary>
    public RectTransform? LeagueBadge { get; set; }
    public Label? PlayerScore { get; set; }
    public Label? OpponentScore { get; set; }
    public Button? NextButton { get; set; }
    public FadeGroup? WinnerGroup { get; set; }

    /// <summary>Optional: the winner caption, placed above the winner's column.</summary>
    public FadeGroup? WinnerLabel { get; set; }

    public FadeGroup? ForfeitedGroup { get; set; }

    /// <summary>Optional: a second forfeit marker, so both sides can be marked at once.</summary>
    public FadeGroup? SecondForfeitedGroup { get; set; }

    /// <summary>Optional: a headline that says whether the player won.</summary>
    public LocalizedText? Headline { get; set; }

    public event Action? OnBackHomePressed;

    public ResultPanel() => _sheets = new ScoresheetPair(UpdatePlayerScore, UpdateOpponentScore);

    public void RegisterScoresheet(Scoresheet playerScoresheet, Scoresheet opponentScoresheet) =>
        _sheets.Bind(playerScoresheet, opponentScoresheet, PlayerScoresheetUI, OpponentScoresheetUI);

    public void SetResult(bool playerWon, bool playerForfeited, bool opponentForfeited) =>
        StartRoutine(Reveal(playerWon, playerForfeited, opponentForfeited));

    public void UpdateUI(LevelData? levelData)
    {
        if (levelData is null)
            return;
        if (PlayerThumb is not null)
            PlayerThumb.Texture = BallThumbnails.For(levelData.Player.Ball);
        if (OpponentThumb is not null)
            OpponentThumb.Texture = BallThumbnails.For(levelData.Opponent.Ball);
        if (PlayerLabel is not null)
            PlayerLabel.Text = levelData.Player.Name;
        if (OpponentLabel is not null)
            OpponentLabel.Text = levelData.Opponent.Name;
        if (PrizeLabel is not null)
            PrizeLabel.Text = levelData.Prize;
        if (LeagueBadge is not null)
            LeagueEmblem.Show(LeagueBadge, GameCatalog.Current?.GetLeague(levelData.League));
    }

    public void UpdatePlayerScore() => WriteTotal(_sheets.Player, PlayerScore);

    public void UpdateOpponentScore() => WriteTotal(_sheets.Opponent, OpponentScore);

    public void ShowWinner(float position)
    {
        if (WinnerGroup is null)
            return;
        var t = WinnerGroup.Transform;
        t.LocalPosition = t.LocalPosition with { X = position };
        if (WinnerLabel is not null)
        {
            WinnerLabel.Transform.LocalPosition = new Vector3(position, WinnerCaptionY, 0f);
            UiTweens.Fade(WinnerLabel, 1f, RevealTime);
        }
        UiTweens.Fade(WinnerGroup, 1f, RevealTime).SetEase(Ease.InBack);
        Tweens.Scale(t, Vector3.One, RevealTime).SetEase(Ease.InBack);
    }

    public void ShowForfeited(float position) => ShowForfeited(ForfeitedGroup, position);

    public void ShowNextButton() => NextButton?.GameObject.SetActive(true);

    public void BackHome() => OnBackHomePressed?.Invoke();

    protected override void Awake()
    {
        if (NextButton is not null)
            NextButton.OnClick += BackHome;
        UpdateUI(InGameCanvas?.LevelData);
    }

    protected override void OnDestroy()
    {
        if (NextButton is not null)
            NextButton.OnClick -= BackHome;
        _sheets.Unbind();
    }

    private IEnumerator Reveal(bool playerWon, bool playerForfeited, bool opponentForfeited)
    {
        ShowWinner(playerWon ? PlayerColumnX : OpponentColumnX);
        if (Headline is not null)
        {
            Headline.Key = playerWon ? WinKey : LossKey;
            Headline.Refresh();
            UiFx.Pop(Headline.Transform, 1.15f, 0.3f);
        }
        if (playerForfeited)
            ShowForfeited(ForfeitedGroup, PlayerColumnX);
        if (opponentForfeited)
        {
            // With one marker, the later call moves it; a second marker lets both sides show theirs.
            ShowForfeited(playerForfeited ? SecondForfeitedGroup ?? ForfeitedGroup : ForfeitedGroup, OpponentColumnX);
        }
        yield return new WaitForSeconds(NextButtonDelay);
        ShowNextButton();
    }

    private static void ShowForfeited(FadeGroup? group, float position)
    {
        if (group is null)
            return;
        var t = group.Transform;
        t.LocalPosition = t.LocalPosition with { X = position };
        UiTweens.Fade(group, 1f, RevealTime).SetEase(Ease.InBack);
    }

    private static void WriteTotal(Scoresheet? sheet, Label? label)
    {
        if (sheet is not null && label is not null)
            label.Text = sheet.TotalResult().ToString(CultureInfo.InvariantCulture);
    }
}
