/*
 * Runs a real game window through one scripted session of key presses and resizes, then opens a
 * second window on the same save folder to see that the placement was kept. The script is first
 * built as a list of steps, and nothing in it happens until the host's frame event calls Frame
 * during Run. The steps share the canvas found by the first one and a list of notes, to which the
 * key and layout checks add complaints instead of throwing. The assertions come after both runs,
 * so several complaints can be reported together.
 */
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Localization;
using PinDuel.Match;
using PinDuel.Menus.Popups;
using PinDuel.Profile;
using PinDuel.Scenes;

namespace PinDuel.Tests.Window;

/// <summary>
/// The match in the game's own window, with keys pressed through the X server: Escape opens and declines the
/// leave-match popup, a wide window is used whole with the sheets as wide as their header, F11 and Alt+Enter switch
/// full screen, and the next run opens the window where this one left it.
/// </summary>
public sealed class DesktopWindowTests
{
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");

    [XPointerFact]
    public void Escape_full_screen_a_wide_window_and_the_remembered_placement_behave_as_on_a_desktop()
    {
        Directory.CreateDirectory(Shots);
        LocalizationManager.ResetInstance();
        var dir = Directory.CreateTempSubdirectory("pinduel-window-desktop-").FullName;
        TestSaves.WritePlayerPastTutorials(dir, r => r.GDPRWasAccepted = true);
        using var keys = XPointer.Open();
        SceneCatalog.RegisterAll();
        var notes = new List<string>();
        InGameCanvas? canvas = null;
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, SystemLanguage = "en" }, GameShell.Window);

        // Only queues steps; the keys move later, when the script gets there. A modifier goes down
        // before the key and comes up after it, so Alt_L is held for the whole of Return, and the
        // waits give the game frames in which to see each state.
        void Press(WindowSteps steps, string name, string key, string? with = null) => steps
            .Do($"press {name}", () =>
            {
                if (with is not null)
                    keys.Key(with, true);
                keys.Key(key, true);
            })
            .Wait(3)
            .Do($"release {name}", () =>
            {
                keys.Key(key, false);
                if (with is not null)
                    keys.Key(with, false);
            })
            .Wait(3);

        var steps = new WindowSteps()
            .Then("the player's turn", _ =>
            {
                var controller = GameManager.Instance?.LevelController as LevelController;
                // Stored from inside the condition, which can run many times before it holds; the
                // later uses of canvas rely on this step having finished first.
                canvas = controller?.InGameCanvas as InGameCanvas;
                return controller is { IsReady: true, PlayerTurn: true } && GameTime.TimeSinceSceneLoad > 2.5f;
            });
        Press(steps, "Escape", "Escape");
        steps.Then("the leave-match popup opens", f =>
        {
            if (canvas!.Popups!.Top is BasicPopup)
                return true;
            // Giving up also returns true, with a note, so the script goes on and the later checks
            // still run.
            if (f > 30)
                notes.Add("Escape opened no popup in the match");
            return f > 30;
        }).Wait(20);
        Press(steps, "Escape", "Escape");
        steps.Then("Escape declines it", f =>
        {
            if (canvas!.Popups!.Count == 0)
                return true;
            if (f > 40)
                notes.Add("Escape did not decline the popup");
            return f > 40;
        })
            .Do("make the window wide", () => host.ResizeWindow(1200, 700))
            .Wait(10)
            .Do("look at the wide window", () => host.Screenshot(Path.Combine(Shots, "window-wide.png")))
            .Wait(2)
            .Do("check the wide layout", () => Wide(canvas!, notes));
        Press(steps, "F11", "F11");
        steps.Do("full screen", () =>
        {
            if (!host.FullScreen || Screen.Width < 1200)
                notes.Add($"F11 did not fill the screen ({Screen.Width} × {Screen.Height})");
        });
        Press(steps, "Alt+Enter", "Return", "Alt_L");
        steps.Do("back in the window", () =>
            {
                if (host.FullScreen || Screen.Width != 1200)
                    notes.Add($"Alt+Enter did not bring the window back ({Screen.Width} × {Screen.Height})");
            })
            .Do("move and size it", () =>
            {
                // The last placement of the first run, and so the one that the saved file and the
                // second window are compared with.
                host.SetWindow(70, 40, 480, 800);
            })
            .Wait(5);

        host.OnFrame += _ => steps.Frame();
        WindowPlacement? kept;
        int secondWidth = 0, secondHeight = 0;
        try
        {
            host.Run(SceneNames.InGame, 45 * 40);
            // Read before the second host runs and before the folder is deleted, so it holds what
            // the first run left.
            kept = WindowPlacement.Load(Path.Combine(dir, GameShell.Window.PlacementFile!));
            // The next run: the window opens where this one was left.
            var again = new WindowHost(new HostOptions { PersistentDataPath = dir, SystemLanguage = "en" }, GameShell.Window);
            again.OnFrame += _ =>
            {
                // Overwritten on each frame, so the last frame's size is what remains; with no
                // frame at all both stay 0 and the comparison with 480 × 800 fails.
                secondWidth = Screen.Width;
                secondHeight = Screen.Height;
            };
            again.Run(SceneNames.InGame, 3);
        }
        finally
        {
            LocalizationManager.ResetInstance();
            Directory.Delete(dir, true);
        }

        Assert.True(steps.Done, $"stopped at \"{steps.Current}\"");
        Assert.NotNull(kept);
        Assert.Equal((480, 800, false), (kept.Width, kept.Height, kept.FullScreen));
        Assert.Equal((480, 800), (secondWidth, secondHeight));
        Assert.True(notes.Count == 0, string.Join("; ", notes));
    }

    // The whole window is the game (no bars), and the two sheets span the names and prize above them.
    private static void Wide(InGameCanvas canvas, List<string> notes)
    {
        if (Screen.Width != 1200 || Screen.Height != 700)
            notes.Add($"the wide window shows a game area of {Screen.Width} × {Screen.Height}");
        var hud = canvas.Hud!;
        var sheet = hud.PlayerScoresheetUI!.GetComponent<RectTransform>()!.ScreenRect;
        // Only the width is used, from the left edge of the player's thumb to the right edge of
        // the opponent's; the vertical range 0 to 1 is a filler.
        var header = Rect.FromMinMax(
            new Vector2(hud.PlayerThumb!.RectTransform.ScreenRect.X, 0f),
            new Vector2(hud.OpponentThumb!.RectTransform.ScreenRect.XMax, 1f));
        // Some slack is allowed: under a header of 1000 px a sheet of 850 px passes and one of 840
        // px is noted.
        if (sheet.Width < header.Width * 0.85f)
            notes.Add($"the sheet ({sheet.Width:F0} px) is narrower than its header ({header.Width:F0} px)");
    }
}
