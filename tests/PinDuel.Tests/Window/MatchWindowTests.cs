/*
 * Takes the game from the menus into a match and back, driven by a small state machine whose state
 * is the text in phase. Step runs on the host's frame event: it first checks a picture that has
 * come in, then does the work of the current phase once its condition holds and names the next
 * one. Shoot and Step share pending, a single slot for the picture asked for and its check, and
 * several phases wait until it is empty. The Check methods compare pixels and widget texts with
 * the score sheets and add to notes, which are asserted on after Run.
 */
using System.Globalization;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Localization;
using PinDuel.Match;
using PinDuel.Online;
using PinDuel.Profile;
using PinDuel.Scenes;

namespace PinDuel.Tests.Window;

/// <summary>
/// The game as shipped, in a window: from the menus into a match whose throws the bot's hand makes, the screen over
/// the lane, the result panel, and back. The screenshots stay in the temp folder "pinduel-window-tests" to look at.
/// </summary>
public sealed class MatchWindowTests
{
    // Both sides play this many frames before the opponent drops out, so the result comes without a whole match.
    private const int FramesToPlay = 2;

    [DisplayFact]
    public void A_match_in_a_window_shows_both_sides_scores_over_the_lane_and_its_result_panel_leads_home()
    {
        LocalizationManager.ResetInstance();
        var dir = Directory.CreateTempSubdirectory("pinduel-window-match-").FullName;
        var shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");
        Directory.CreateDirectory(shots);
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            r.superBalls = 2;
            r.GDPRWasAccepted = true;
        });
        // Static, so it has to be set before the host runs and put back in the finally block, or
        // later tests in the same process would run with autoplay too.
        GameRun.Options = new GameOptions { Autoplay = true };
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, Seed = 4, SystemLanguage = "en" });
        var phase = "menus";
        var notes = new List<string>();
        LevelController? controller = null;
        InGameCanvas? canvas = null;
        float phaseStart = 0f;
        (string Name, Action<Texture2D> Check)? pending = null;
        var celebrated = false;
        var checkedShots = new List<string>();

        // The picture is not ready on return: its check waits in pending and runs at the start of
        // a later Step. A second call before that would replace the first check, which would then
        // never run.
        void Shoot(string name, Action<Texture2D> check)
        {
            host.Screenshot(Path.Combine(shots, name + ".png"));
            pending = (name, check);
        }

        void Step(WindowHost h)
        {
            if (pending is { } p && h.LastCapture is { } capture)
            {
                // Emptied before the switch below, so phases that wait for no pending picture can
                // go on in this same frame.
                pending = null;
                p.Check(capture);
                checkedShots.Add(p.Name);
            }
            var manager = GameManager.Instance;
            switch (phase)
            {
                case "menus" when manager is { Ready: true } && GameObject.Find("PlayButton")?.GetComponent<Button>() is { IsInteractable: true } play:
                    manager.OnlineSettings = new OnlineSettings { Enabled = false };
                    play.Click();
                    phase = "league";
                    break;
                case "league" when GameObject.Find("League1")?.Transform.Find("Card/Play")?.GameObject.GetComponent<Button>() is { IsInteractable: true } league:
                    league.Click();
                    phase = "opening";
                    break;
                case "opening" when manager?.LevelController is { IsReady: true } c:
                    controller = c;
                    canvas = Assert.IsType<InGameCanvas>(c.InGameCanvas);
                    phase = "first turn";
                    break;
                // Singles out the player's first ball with the timer running, which the header
                // check needs for the timer's arc. A phaseStart of 0 means the clock has not
                // started; it starts when the conditions first hold, and the picture is taken over
                // a second later.
                case "first turn" when controller!.PlayerTurn && controller.Positioning && controller.CurrentBall == 0 && canvas!.Hud!.PlayerTimer!.IsActive:
                    if (phaseStart == 0f)
                        phaseStart = GameTime.TimeSinceSceneLoad;
                    if (GameTime.TimeSinceSceneLoad - phaseStart > 1f)
                    {
                        Shoot("match-turn", shot => CheckHeader(shot, canvas!, notes));
                        phase = "playing";
                    }
                    break;
                case "playing":
                    // At most one such picture is taken, named after the label: "Strike!" gives
                    // match-strike. Its check is empty, because whether a strike or spare comes up
                    // depends on the throws.
                    if (!celebrated && canvas!.StrikeSpare!.Label!.Color.A > 0.9f)
                    {
                        celebrated = true;
                        Shoot("match-" + canvas.StrikeSpare.Label.Text.TrimEnd('!').ToLowerInvariant(), _ => { });
                    }
                    else if (controller!.PlayerScoresheet.CurrentFrame >= FramesToPlay && controller.OpponentScoresheet.CurrentFrame >= FramesToPlay && pending is null)
                    {
                        // Both sheets have reached frame index 2 by now, so frames 0 and 1, whose
                        // boxes CheckScores reads, have been played on both sides.
                        Shoot("match-mid", shot => CheckScores(shot, controller, canvas!, notes));
                        phase = "dropping";
                    }
                    break;
                case "dropping" when pending is null:
                    // Ends the match early; the result panel then has to show the forfeit marker,
                    // which CheckResult looks for.
                    manager!.OpponentConnectionLost();
                    phaseStart = GameTime.TimeSinceSceneLoad;
                    phase = "result";
                    break;
                case "result" when GameTime.TimeSinceSceneLoad - phaseStart > 1.5f:
                    Shoot("match-result", shot => CheckResult(shot, controller!, canvas!, notes));
                    phase = "leaving";
                    break;
                case "leaving" when pending is null:
                    canvas!.ResultPanel!.NextButton!.Click();
                    phase = "home";
                    break;
                case "home" when SceneManager.ActiveScene == SceneNames.Menus && GameObject.Find("PlayButton") is not null:
                    phase = "done";
                    Application.Quit();
                    break;
            }
        }

        SceneCatalog.RegisterAll();
        host.OnFrame += Step;
        try
        {
            host.Run(SceneNames.Loader, 45 * 150);
        }
        finally
        {
            GameRun.Options = new GameOptions();
            LocalizationManager.ResetInstance();
            Directory.Delete(dir, true);
        }

        Assert.True(phase == "done", $"stopped at \"{phase}\"");
        // Proves that the three checks ran, and in this order; without it a check that never ran
        // would leave notes empty and the test would pass. The optional strike or spare picture is
        // filtered out.
        Assert.Equal(["match-turn", "match-mid", "match-result"], checkedShots.Where(s => s is "match-turn" or "match-mid" or "match-result"));
        Assert.True(notes.Count == 0, string.Join("; ", notes));
    }

    // Both names and the prize in light text, both totals in their side's colour, the running timer's arc.
    private static void CheckHeader(Texture2D shot, InGameCanvas canvas, List<string> notes)
    {
        // Each number below is the least count of pixels in the expected colour inside the
        // widget's rectangle, so a label that is missing, covered or in the wrong colour falls
        // short.
        var hud = canvas.Hud!;
        Expect(notes, "player name", Count(shot, hud.PlayerTitle!, Light), 40);
        Expect(notes, "opponent name", Count(shot, hud.OpponentTitle!, Light), 40);
        Expect(notes, "prize", Count(shot, hud.PrizeLabel!, c => Near(c, UiStyle.Accent)), 30);
        Expect(notes, "player total", Count(shot, hud.PlayerScore!, c => Near(c, InGameUiBuilder.PlayerColor)), 30);
        Expect(notes, "opponent total", Count(shot, hud.OpponentScore!, c => Near(c, InGameUiBuilder.OpponentColor)), 30);
        Expect(notes, "player timer", Count(shot, hud.PlayerTimer!, c => Near(c, InGameUiBuilder.PlayerColor)), 10);
        Expect(notes, "super ball button", Count(shot, hud.SuperBall!, c => Near(c, UiStyle.Accent)), 30);
    }

    private static void CheckScores(Texture2D shot, LevelController controller, InGameCanvas canvas, List<string> notes)
    {
        // Texts are compared with the sheets first and pixels counted second, since a label can
        // hold the right text and still not be visible.
        var hud = canvas.Hud!;
        Same(notes, "player total", Text(controller.PlayerScoresheet.TotalResult()), hud.PlayerScore!.Text);
        Same(notes, "opponent total", Text(controller.OpponentScoresheet.TotalResult()), hud.OpponentScore!.Text);
        for (var frame = 0; frame < FramesToPlay; frame++)
        {
            for (var ball = 0; ball < 2; ball++)
            {
                // Indices start at 0 but the notes count from 1, so frame 0, ball 1 is reported as
                // box 1.2.
                Same(notes, $"player box {frame + 1}.{ball + 1}", controller.PlayerScoresheet.GetScoreString(frame, ball), hud.PlayerScoresheetUI!.BoxLabel(frame, ball)!.Text);
                Same(notes, $"opponent box {frame + 1}.{ball + 1}", controller.OpponentScoresheet.GetScoreString(frame, ball), hud.OpponentScoresheetUI!.BoxLabel(frame, ball)!.Text);
            }
        }
        // A played frame has ink in its first box on screen.
        foreach (var sheet in new[] { hud.PlayerScoresheetUI!, hud.OpponentScoresheetUI! })
        {
            var box = sheet.Transform.Find("Frame1")!.GameObject.GetComponent<RectTransform>()!;
            Expect(notes, sheet.GameObject.Name + " frame 1", Count(shot, box, c => Light(c) || Near(c, UiStyle.Accent)), 20);
        }
        if (controller.PlayerScoresheet.TotalResult() > 0)
            Expect(notes, "player total", Count(shot, hud.PlayerScore!, c => Near(c, InGameUiBuilder.PlayerColor)), 30);
    }

    private static void CheckResult(Texture2D shot, LevelController controller, InGameCanvas canvas, List<string> notes)
    {
        var panel = canvas.ResultPanel!;
        Same(notes, "result player total", Text(controller.PlayerScoresheet.TotalResult()), panel.PlayerScore!.Text);
        Same(notes, "result opponent total", Text(controller.OpponentScoresheet.TotalResult()), panel.OpponentScore!.Text);
        Expect(notes, "result player name", Count(shot, panel.PlayerLabel!, Light), 40);
        Expect(notes, "result opponent name", Count(shot, panel.OpponentLabel!, Light), 40);
        Expect(notes, "next button", Count(shot, panel.NextButton!, c => Near(c, UiStyle.Accent)), 400);
        // Reuses the pixel report for a yes or no: an alpha above 0.9 becomes 1, which meets the
        // limit of 1, and anything else becomes 0. The word "pixels" in the note is then only the
        // helper's wording.
        Expect(notes, "forfeit marker", panel.ForfeitedGroup!.Alpha > 0.9f ? 1 : 0, 1);
    }

    private static string Text(int total) => total.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds a note instead of throwing, so one run can list several mismatches.
    /// </summary>
    private static void Same(List<string> notes, string what, string expected, string actual)
    {
        if (expected != actual)
            notes.Add($"{what}: \"{actual}\" on screen, \"{expected}\" on the sheet");
    }

    /// <summary>
    /// The limit itself passes: 30 pixels against 30 add no note, 29 do.
    /// </summary>
    private static void Expect(List<string> notes, string what, int count, int atLeast)
    {
        if (count < atLeast)
            notes.Add($"{what}: {count} pixels, at least {atLeast} expected");
    }

    /// <summary>Pixels matching inside a widget's rectangle on the screenshot (screen y runs up, image rows down).</summary>
    private static int Count(Texture2D shot, Component widget, Func<Color, bool> match)
    {
        var r = widget.GetComponent<RectTransform>()!.ScreenRect;
        var n = 0;
        // Flips y and clips to the picture: on a shot 960 high, a widget from Y 900 to 940 covers
        // rows 20 to 59, as the end row is left out. A widget wholly outside the picture gives an
        // empty loop and a count of 0.
        for (var y = Math.Max(0, (int)(shot.Height - r.YMax)); y < Math.Min(shot.Height, (int)(shot.Height - r.Y)); y++)
        {
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(shot.Width, (int)r.XMax); x++)
            {
                if (match(shot.GetPixel(x, y)))
                    n++;
            }
        }
        return n;
    }

    /// <summary>
    /// All three channels must pass, so a bright yellow with little blue does not count; alpha is
    /// not looked at.
    /// </summary>
    private static bool Light(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;

    /// <summary>
    /// Each channel may differ by less than 0.1, so for a target of 0.5 the values between 0.4 and
    /// 0.6 match. Edge pixels blended with the background can drop out of the count.
    /// </summary>
    private static bool Near(Color c, Color target) =>
        MathF.Abs(c.R - target.R) < 0.1f && MathF.Abs(c.G - target.G) < 0.1f && MathF.Abs(c.B - target.B) < 0.1f;
}
