namespace PinDuel.Engine;

/// <summary>Game time of the current run, advanced by the host one frame at a time.</summary>
public static class GameTime
{
    private static double _time;
    private static double _sceneStart;
    private static double _accumulator;

    /// <summary>Seconds of game time since the run started.</summary>
    public static float Time => (float)_time;

    public static double PreciseTime => _time;

    public static float TimeSinceSceneLoad => (float)(_time - _sceneStart);

    /// <summary>Length of the current frame; inside a fixed update, the fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    public static float FrameDelta { get; private set; }

    public static float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Longest frame the loop accepts; a longer pause (debugger, minimised window) is cut to this.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static long FrameCount { get; private set; }

    public static bool InFixedStep { get; internal set; }

    internal static void BeginFrame(float delta)
    {
        FrameDelta = Math.Clamp(delta, 0f, MaximumDeltaTime);
        _time += FrameDelta;
        _accumulator += FrameDelta;
        FrameCount++;
    }

    internal static int ConsumeFixedSteps()
    {
        var steps = 0;
        // A tiny tolerance keeps 60 Hz frames from drifting into an empty frame followed by a double one.
        while (_accumulator >= FixedDeltaTime - 1e-7)
        {
            _accumulator -= FixedDeltaTime;
            steps++;
        }
        return steps;
    }

    internal static void MarkSceneLoaded() => _sceneStart = _time;

    internal static void Reset()
    {
        _time = 0;
        _sceneStart = 0;
        _accumulator = 0;
        FrameDelta = 0;
        FrameCount = 0;
        FixedDeltaTime = 1f / 60f;
        InFixedStep = false;
    }
}
