using PinDuel.Demos;
using PinDuel.Engine;
using PinDuel.InGameUi;
using PinDuel.Localization;
using PinDuel.Match;
using PinDuel.Profile;
using PinDuel.Tests.Profile;

namespace PinDuel.Tests.InGameUi;

/// <summary>The whole match screen on a headless host, with two sheets and a stand-in for the game's services.</summary>
internal sealed class MatchScreenRig : IDisposable
{
    public MatchScreenRig(bool initUi = true, string? language = "en.json")
    {
        LocalizationManager.ResetInstance();
        if (language is not null)
        {
            Texts = new LocalizationManager(GameDataPaths.Localization);
            Texts.LoadLocalizedText(language);
        }
        Host = new HeadlessHost();
        Canvas = InGameCanvas.Create(Services);
        Canvas.RegisterScoresheet(Player, Opponent);
        if (initUi)
        {
            Canvas.InitUI(LevelData);
        }
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public LocalizationManager? Texts { get; }

    public UiDemoServices Services { get; } = new();

    public InGameCanvas Canvas { get; }

    public HUD Hud => Canvas.Hud!;

    public ResultPanel Result => Canvas.ResultPanel!;

    public Scoresheet Player { get; } = new();

    public Scoresheet Opponent { get; } = new();

    public LevelData LevelData { get; } = new(1, true,
        new UserLevelData("Ana", new BallData { Id = 1, Look = new BallLook("stripes", "#FF0000", "#00FF00", "#0000FF") }),
        new UserLevelData("Bo", new BallData { Id = 2, Look = new BallLook("dots", "#112233", "#445566", "#778899") }),
        false, null);

    /// <summary>Throws balls knocking the given numbers of pins, moving on to the next frame when one finishes.</summary>
    public static void Throw(Scoresheet sheet, params int[] knocked) => ScoresheetPlay.Throw(sheet, knocked);

    public void Dispose()
    {
        Host.Dispose();
        LocalizationManager.ResetInstance();
    }
}
