namespace PinDuel.Engine;

/// <summary>Starting, stepping and ending a run; shared by the window and headless hosts.</summary>
public static class EngineRuntime
{
    /// <summary>Forgets every object, scene, tween and setting and prepares a new run on this thread.</summary>
    public static void Reset(HostOptions options)
    {
        World.Reset();
        EngineSystems.RaiseReset();
        SceneManager.Reset();
        GameTime.Reset();
        Input.Reset();
        Application.Reset();
        LocalClock.Reset();
        MainThread.BindToCurrentThread();
        if (options.PersistentDataPath is { } p)
        {
            Application.PersistentDataPath = p;
        }
        if (options.DataPath is { } d)
        {
            Application.DataPath = Path.GetFullPath(d);
        }
        if (options.SystemLanguage is { } lang)
        {
            Application.SystemLanguage = lang;
        }
        if (options.Seed is { } seed)
        {
            Rng.Seed(seed);
        }
        Screen.SetSize(options.Width, options.Height);
        Log.SetFile(options.LogToFile ? Path.Combine(Application.PersistentDataPath, "log.txt") : null);
    }

    /// <summary>Runs one frame of the given length; input must already be set for it.</summary>
    public static void Frame(float deltaTime)
    {
        Input.BeginFrame();
        World.RunFrame(deltaTime);
    }

    public static bool QuitRequested => Application.QuitRequested;

    /// <summary>Tells everyone the run ends, then destroys every object.</summary>
    public static void Shutdown()
    {
        Application.RunQuit();
        World.Reset();
        EngineSystems.RaiseReset();
        Log.SetFile(null);
    }
}
