using PinDuel.Engine;
using PinDuel.Scenes;

namespace PinDuel.App;

/// <summary>Starts a run of the game in a window or headless, from the loader scene or a named one.</summary>
public static class GameShell
{
    public const string FirstScene = "GameLoader";

    public static int Run(GameOptions options)
    {
        var hostOptions = new HostOptions
        {
            PersistentDataPath = options.DataDir,
            Seed = options.Seed,
            LogToFile = true,
            SystemLanguage = options.Language,
        };
        GameRun.Options = options;
        GameRun.ExitCode = 0;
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
            return 2;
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
        return GameRun.ExitCode;
    }

    private static int RunWindow(HostOptions hostOptions, string scene, GameOptions options)
    {
        if (!RegisterAndCheck(scene))
        {
            return 2;
        }
        try
        {
            new WindowHost(hostOptions).Run(scene, options.Frames ?? 0, options.Screenshot);
            return GameRun.ExitCode;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{e.Message} Use --headless to run without a window.");
            return 3;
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
