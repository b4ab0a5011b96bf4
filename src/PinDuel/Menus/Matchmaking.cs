using System.Collections;
using System.Globalization;
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>
/// The matchmaking screen: a spinner while the server looks for an opponent, a play-offline button once the bot is
/// on offer, then both players sliding in with their balls, levels and the entry fee each pays, the prize counting
/// up, and a badge that says whether the opponent is a person online or the bot.
/// </summary>
public sealed class Matchmaking : Component
{
    private bool _shown;
    private float _startTime;
    private float _offeredAt = -1f;
    private Routine? _loadedRoutine;

    // Scene references.
    public GameObject? Loading { get; set; }
    public GameObject? Loaded { get; set; }
    public GameObject? PlayOffButton { get; set; }
    public RawImage? PlayerBall { get; set; }
    public RawImage? OpponentBall { get; set; }
    public Label? PlayerLabel { get; set; }
    public Label? OpponentLabel { get; set; }
    public Label? LoadedTitle { get; set; }
    public Label? PlayerCost { get; set; }
    public Label? OpponentCost { get; set; }
    public Label? PrizeLabel { get; set; }
    public Label? PlayerBallName { get; set; }
    public Label? OpponentBallName { get; set; }
    public Label? PlayerLevel { get; set; }
    public Label? OpponentLevel { get; set; }
    public RectTransform? Fill2 { get; set; }
    public RectTransform? Fill3 { get; set; }
    public FadeGroup? MultiplayerGroup { get; set; }
    public FadeGroup? PlayerCostCanvas { get; set; }
    public FadeGroup? OpponentCostCanvas { get; set; }

    /// <summary>The honest mark shown on the opponent's side when the opponent is the bot.</summary>
    public GameObject? BotMark { get; set; }

    /// <summary>The league badge of the presented match.</summary>
    public RectTransform? Emblem { get; set; }

    /// <summary>The player's own ball in the middle of the spinner.</summary>
    public RawImage? SearchBall { get; set; }

    /// <summary>"Playing the bot in N s" under the play-offline button.</summary>
    public Label? CountdownLabel { get; set; }

    /// <summary>Scene value: seconds between spinner steps.</summary>
    public float TimeStep { get; set; } = 0.08f;

    /// <summary>Scene value: degrees per spinner step.</summary>
    public float OneStepAngle { get; set; } = 30f;

    /// <summary>
    /// Scene value: seconds the bot stays on offer before it is taken for the player; a guest may still join until
    /// then. Zero or less waits for the player's choice.
    /// </summary>
    public float SearchSeconds { get; set; } = 20f;

    public bool IsShown => _shown && GameObject.ActiveInHierarchy;

    /// <summary>The play-offline button is on offer.</summary>
    public bool PlayOffOffered => PlayOffButton is { ActiveSelf: true };

    public event Action? OnCancel;

    public event Action? OnPlayOff;

    /// <summary>Every showing starts a fresh search view.</summary>
    protected override void OnEnable()
    {
        _shown = true;
        _offeredAt = -1f;
        PlayOffButton?.SetActive(false);
        CountdownLabel?.GameObject.SetActive(false);
        if (Fill2 is not null)
            Fill2.Transform.LocalRotation = Quaternion.Identity;
        if (Fill3 is not null)
            Fill3.Transform.LocalRotation = Quaternion.Identity;
        _startTime = GameTime.Time;
        if (SearchBall is not null && GameManager.Instance is { Ready: true } manager)
            SearchBall.Texture = BallThumbnails.For(manager.Economy.Ball);
        Loading?.SetActive(true);
        Loaded?.SetActive(false);
        BotMark?.SetActive(false);
        if (MultiplayerGroup is not null)
        {
            Tweens.Kill(MultiplayerGroup);
            MultiplayerGroup.Alpha = 0f;
        }
    }

    protected override void OnDisable()
    {
        _shown = false;
        StopRoutine(_loadedRoutine);
        _loadedRoutine = null;
    }

    protected override void Update()
    {
        if (GameTime.Time - _startTime >= TimeStep && Fill2 is not null)
        {
            var z = Fill2.Transform.LocalEulerAngles.Z + OneStepAngle;
            Fill2.Transform.LocalEulerAngles = new Vector3(0, 0, z);
            if (Fill3 is not null)
                Fill3.Transform.LocalEulerAngles = -Fill2.Transform.LocalEulerAngles;
            _startTime = GameTime.Time;
        }

        if (_offeredAt >= 0f && SearchSeconds > 0f && PlayOffOffered)
        {
            var left = SearchSeconds - (GameTime.Time - _offeredAt);
            if (CountdownLabel is not null && GameManager.Instance is { } manager)
            {
                // With no server answering nobody can join: the hint says why the bot is coming instead.
                var key = manager.OnlineUnavailable ? "mm_no_server_countdown" : "mm_bot_countdown";
                CountdownLabel.Text = manager.Text(key, Math.Max(0, (int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture));
            }
            if (left <= 0f)
            {
                _offeredAt = -1f;
                PlayOff();
            }
        }
    }

    /// <summary>The bot is on offer: the play-offline button pops in, and the bot is taken after the search time.</summary>
    public void ShowPlayOffButton()
    {
        if (PlayOffButton is null)
            return;
        PlayOffButton.Transform.LocalScale = Vector3.Zero;
        PlayOffButton.SetActive(true);
        Tweens.Scale(PlayOffButton.Transform, Vector3.One, 0.25f).SetEase(Ease.OutBack);
        _offeredAt = GameTime.Time;
        if (SearchSeconds > 0f)
            CountdownLabel?.GameObject.SetActive(true);
    }

    public void Cancel()
    {
        _offeredAt = -1f;
        // The canvas hides the screen on the way home. Hiding this view itself would outlast that: it sits inside
        // the screen, and the next search would show the screen with an empty view and no way out.
        OnCancel?.Invoke();
    }

    public void PlayOff()
    {
        _offeredAt = -1f;
        PlayOffButton?.SetActive(false);
        CountdownLabel?.GameObject.SetActive(false);
        OnPlayOff?.Invoke();
    }

    /// <summary>Presents the two sides of the prepared match.</summary>
    public void GoToLoaded()
    {
        if (!IsShown || GameManager.Instance is not { LevelData: { } ld } manager)
            return;
        _offeredAt = -1f;
        var league = manager.Catalog.GetLeague(ld.League);
        SetText(LoadedTitle, manager.Text("league") + " " + ld.League.ToString(CultureInfo.InvariantCulture));
        if (Emblem is not null)
            LeagueEmblem.Show(Emblem, league);
        if (PlayerBall is not null)
            PlayerBall.Texture = BallThumbnails.For(ld.Player.Ball);
        if (OpponentBall is not null)
            OpponentBall.Texture = BallThumbnails.For(ld.Opponent.Ball);
        SetText(PlayerLabel, ld.Player.Name);
        SetText(OpponentLabel, ld.Opponent.Name);
        SetText(PlayerBallName, ld.Player.Ball.Name);
        SetText(OpponentBallName, ld.Opponent.Ball.Name);
        // A ball's level is the one in the local collection, whoever throws it.
        SetText(PlayerLevel, LevelText(manager, ld.Player.Ball));
        SetText(OpponentLevel, LevelText(manager, ld.Opponent.Ball));
        var entry = "-" + (league?.Entry ?? 0).ToString(CultureInfo.InvariantCulture);
        SetText(PlayerCost, entry);
        SetText(OpponentCost, entry);
        StopRoutine(_loadedRoutine);
        _loadedRoutine = StartRoutine(LoadedAnimation(league?.Prize ?? 0));
        BotMark?.SetActive(!ld.IsOnline);
        if (MultiplayerGroup is not null)
        {
            Tweens.Kill(MultiplayerGroup);
            MultiplayerGroup.Alpha = 0f;
            if (ld.IsOnline)
                UiTweens.Fade(MultiplayerGroup, 1f, 0.5f).SetLoops(5, LoopType.Yoyo).SetTarget(MultiplayerGroup);
        }
    }

    private static string LevelText(GameManager manager, BallData ball) =>
        manager.Text("level") + " " + manager.Economy.BallLevel(ball.Id).ToString(CultureInfo.InvariantCulture);

    private IEnumerator LoadedAnimation(long prize)
    {
        Loading?.SetActive(false);
        Loaded?.SetActive(true);
        PlayOffButton?.SetActive(false);
        CountdownLabel?.GameObject.SetActive(false);
        StartRoutine(CostAnimation());
        if (PlayerBall?.Transform.Parent is { } player)
        {
            player.LocalPosition = new Vector3(-300, 0, 0);
            Tweens.MoveLocal(player, new Vector3(-80, 0, 0), 0.5f).SetEase(Ease.OutCubic);
        }
        if (OpponentBall?.Transform.Parent is { } opponent)
        {
            opponent.LocalPosition = new Vector3(300, 0, 0);
            Tweens.MoveLocal(opponent, new Vector3(80, 0, 0), 1f).SetEase(Ease.OutCubic);
        }
        SetText(PrizeLabel, Utils.FormatCurrency(0));
        yield return new WaitForSeconds(1.25f);
        if (PrizeLabel is not null)
            yield return Utils.UpdateLabel(PrizeLabel, 0, prize, 3f);
    }

    private IEnumerator CostAnimation()
    {
        if (PlayerCostCanvas is not null)
            PlayerCostCanvas.Alpha = 1f;
        if (OpponentCostCanvas is not null)
            OpponentCostCanvas.Alpha = 1f;
        // From the middle of their boxes each time, whatever an earlier showing left.
        foreach (var cost in new[] { PlayerCost, OpponentCost })
        {
            if (cost is null)
                continue;
            Tweens.Kill(cost.Transform);
            cost.Transform.LocalPosition = Vector3.Zero;
            cost.GameObject.SetActive(false);
        }
        yield return new WaitForSeconds(0.75f);
        PlayerCost?.GameObject.SetActive(true);
        OpponentCost?.GameObject.SetActive(true);
        if (PlayerCost is not null)
            Tweens.MoveLocal(PlayerCost.Transform, new Vector3(-30, 40, 0), 1f);
        if (OpponentCost is not null)
            Tweens.MoveLocal(OpponentCost.Transform, new Vector3(30, 40, 0), 1f);
        yield return new WaitForSeconds(0.75f);
        if (PlayerCostCanvas is not null)
            UiTweens.Fade(PlayerCostCanvas, 0f, 0.5f);
        if (OpponentCostCanvas is not null)
            UiTweens.Fade(OpponentCostCanvas, 0f, 0.5f);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
