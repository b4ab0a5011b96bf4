namespace PinDuel.Engine;

/// <summary>
/// Runs the frame loop with no window, time advanced by hand as fast as the CPU allows.
/// Only one host may run at a time in a process.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private static bool _saidSilent;
    private bool _disposed;

    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        EngineRuntime.Reset(Options);
        Application.IsHeadless = true;
        if (!_saidSilent)
        {
            _saidSilent = true;
            Log.Info("Headless: no audio device, the game runs silent.");
        }
    }

    public HostOptions Options { get; }

    /// <summary>Length of one frame when none is given.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public bool QuitRequested => EngineRuntime.QuitRequested;

    public void LoadScene(string name) => SceneManager.LoadSceneImmediate(name);

    public void RunFrame(float? deltaTime = null) => EngineRuntime.Frame(deltaTime ?? FrameTime);

    /// <summary>Runs frames; stops early when the game asks to quit. Returns the frames run.</summary>
    public int RunFrames(int frames, float? deltaTime = null)
    {
        for (var i = 0; i < frames; i++)
        {
            if (QuitRequested)
            {
                return i;
            }
            RunFrame(deltaTime);
        }
        return frames;
    }

    /// <summary>Runs frames until the given seconds of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        var until = GameTime.PreciseTime + seconds - 1e-6;
        while (GameTime.PreciseTime < until && !QuitRequested)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds or the game time limit passes; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var until = GameTime.PreciseTime + maxSeconds;
        while (!condition())
        {
            if (GameTime.PreciseTime >= until || QuitRequested)
            {
                return condition();
            }
            RunFrame();
        }
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        EngineRuntime.Shutdown();
    }
}
