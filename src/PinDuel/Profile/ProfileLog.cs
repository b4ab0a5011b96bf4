using PinDuel.Engine;

namespace PinDuel.Profile;

/// <summary>Where the profile classes write their plain log lines: the engine's log unless redirected.</summary>
public static class ProfileLog
{
    private static Action<string> s_sink = Log.Info;

    public static Action<string> Sink
    {
        get => s_sink;
        set => s_sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Write(string line) => s_sink(line);
}
