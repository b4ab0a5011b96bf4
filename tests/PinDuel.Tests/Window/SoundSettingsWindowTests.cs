/*
 * Opens the settings popup from the running menus, photographs it, and checks its volume segments
 * and the log. A list of steps advances by one call per frame, while a listener collects the log
 * lines for the whole run. The assertions come after the run, on what the steps and the listener
 * stored.
 */
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Localization;
using PinDuel.Menus;
using PinDuel.Menus.Popups;
using PinDuel.Profile;
using PinDuel.Scenes;

namespace PinDuel.Tests.Window;

/// <summary>The settings popup's sound row in a real window, on a machine with no sound card.</summary>
public sealed class SoundSettingsWindowTests
{
    [DisplayFact]
    public void TheSettingsPopupShowsTheSoundRowAndTheGameRunsSilentWithoutADevice()
    {
        var shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");
        Directory.CreateDirectory(shots);
        LocalizationManager.ResetInstance();
        var dir = Directory.CreateTempSubdirectory("pinduel-window-sound-").FullName;
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            r.GDPRWasAccepted = true;
        });
        SceneCatalog.RegisterAll();
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, SystemLanguage = "en" });
        SettingsPopup? popup = null;
        var lines = new List<string>();
        // A named function, so that exactly this listener can be removed again.
        void Listen(LogLevel level, string line) => lines.Add(line);
        var steps = new WindowSteps()
            .Then("the menus are up", _ => Component.FindObjectOfType<MenusCanvas>() is { } c && GameTime.TimeSinceSceneLoad > 2f)
            .Do("open the settings", () => Component.FindObjectOfType<MenusCanvas>()!.SettingsButton())
            .Wait(40)
            .Do("screenshot", () =>
            {
                // Kept for the assertions, which run after the window loop has ended.
                popup = Component.FindObjectOfType<SettingsPopup>();
                host.Screenshot(Path.Combine(shots, "settings-sound.png"));
            })
            .Wait(3);
        host.OnFrame += _ => steps.Frame();
        Log.OnLine += Listen;
        try
        {
            host.Run(SceneNames.Loader, 45 * 30);
        }
        finally
        {
            // The log event is static, so a listener left on it would go on collecting lines from
            // later tests.
            Log.OnLine -= Listen;
            Directory.Delete(dir, true);
        }

        Assert.True(steps.Done, $"stuck at: {steps.Current}");
        Assert.NotNull(popup);
        Assert.Equal(5, popup!.VolumeSegments.Length);
        // Exactly one line may mention audio: none means the missing device went unreported,
        // several that the report repeats.
        Assert.Single(lines, l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.True(File.Exists(Path.Combine(shots, "settings-sound.png")));
    }
}
