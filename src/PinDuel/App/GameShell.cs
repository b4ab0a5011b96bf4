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
        var scene = options.Scene ?? FirstScene;
        GameRun.Options = options;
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
        host.RunFrames(frames);
        if (options.Screenshot is not null)
        {
            Log.Warning("Headless runs draw nothing: no screenshot was written.");
        }
        return 0;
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
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{e.Message} Use --headless to run without a window.");
            return 3;
        }
    }

    private static bool RegisterAndCheck(string scene)
    {
        SceneCatalog.RegisterAll();
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"There is no scene named \"{scene}\". Scenes: {string.Join(", ", SceneCatalog.Names)}");
            return false;
        }
        return true;
    }
}
