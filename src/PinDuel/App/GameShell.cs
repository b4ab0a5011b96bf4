using PinDuel.Device;
using PinDuel.Engine;
using PinDuel.Scenes;

namespace PinDuel.App;

/// <summary>Starts a run of the game in a window or headless, from the loader scene or a named one.</summary>
public static class GameShell
{
    public const string FirstScene = "GameLoader";

    /// <summary>
    /// The game's window: it opens where it was left, and any shape of window is used whole (the screens lay
    /// themselves out for it) rather than shown between bars.
    /// </summary>
    public static readonly WindowOptions Window = new()
    {
        PlacementFile = "window.json",
        MinAspect = 0.3f,
        MaxAspect = 2.4f,
        SkipUnchangedFrames = true,
    };

    public static int Run(GameOptions options)
    {
        if (DataFolderProblem(options.DataDir) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.DataDirUnusable;
        }
        // Two copies on the default folder are two players (and never two writers of one save).
        using var claim = options.DataDir is null ? ProfileFolder.Claim(Application.DefaultPersistentDataPath()) : null;
        var hostOptions = new HostOptions
        {
            PersistentDataPath = options.DataDir ?? claim?.Path,
            Seed = options.Seed,
            LogToFile = true,
            SystemLanguage = options.Language,
        };
        GameRun.Options = options;
        GameRun.ExitCode = 0;
        // Work the first scene needs that touches no engine state starts now, beside the window's opening.
        DeviceRating.ProbeInBackground();
        Profile.CatalogLoader.LoadInBackground(Path.Combine(Application.DataPath, "catalog"));
        var scene = options.Scene ?? (options.Play ? PlayDriver.SceneName : FirstScene);
        if (options.Headless)
        {
            return RunHeadless(hostOptions, scene, options);
        }
        return RunWindow(hostOptions, scene, options);
    }

    private static int RunHeadless(HostOptions hostOptions, string scene, GameOptions options)
    {
        using var host = new HeadlessHost(hostOptions);
        if (!RegisterAndCheck(scene))
        {
            return ExitCodes.NoScene;
        }
        host.LoadScene(scene);
        var frames = options.Frames ?? int.MaxValue;
        if (options.Play && options.Online)
        {
            RunPaced(host, frames, options.Speed);
        }
        else
        {
            host.RunFrames(frames);
        }
        if (options.Screenshot is not null)
        {
            Log.Warning("Headless runs draw nothing: no screenshot was written.");
        }
        return ExitStatus();
    }

    private static int RunWindow(HostOptions hostOptions, string scene, GameOptions options)
    {
        if (!RegisterAndCheck(scene))
        {
            return ExitCodes.NoScene;
        }
        try
        {
            // Multisampling is chosen when the window opens, from the same device rating the scenes use.
            var window = new WindowOptions
            {
                ChooseAntialiasing = () => PerformanceController.AntiAliasingFor(DeviceRating.AverageScore) > 0,
                PlacementFile = Window.PlacementFile,
                MinAspect = Window.MinAspect,
                MaxAspect = Window.MaxAspect,
                SkipUnchangedFrames = Window.SkipUnchangedFrames,
            };
            new WindowHost(hostOptions, window).Run(scene, options.Frames ?? 0, options.Screenshot);
            return ExitStatus();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{e.Message} Use --headless to run without a window.");
            return ExitCodes.NoDisplay;
        }
    }

    // What the run's objects asked for: the play driver's own status first, else the engine's (damaged data).
    private static int ExitStatus() => GameRun.ExitCode != 0 ? GameRun.ExitCode : Application.ExitCode;

    /// <summary>Why the data folder cannot hold the save file and the log, or null when it can.</summary>
    public static string? DataFolderProblem(string? folder)
    {
        if (folder is null)
        {
            return null;
        }
        try
        {
            if (folder.Trim().Length == 0)
            {
                return "--data-dir is empty: name a folder.";
            }
            var full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot use the data folder \"{folder}\": {e.Message}";
        }
    }

    /// <summary>
    /// Frames at a fixed pace of wall-clock time: the opponent, the back end and its time-outs live in real
    /// time, so an online match cannot run as fast as the CPU allows.
    /// </summary>
    private static void RunPaced(HeadlessHost host, int frames, float speed)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 1; i <= frames && !host.QuitRequested; i++)
        {
            host.RunFrame();
            var wait = TimeSpan.FromSeconds(i * host.FrameTime / speed) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
    }

    private static bool RegisterAndCheck(string scene)
    {
        SceneCatalog.RegisterAll();
        if (GameRun.Options.Play)
        {
            PlayDriver.Register(GameRun.Options);
        }
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"There is no scene named \"{scene}\". Scenes: {string.Join(", ", SceneCatalog.Names)}");
            return false;
        }
        return true;
    }
}
