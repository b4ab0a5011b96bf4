using PinDuel.Engine;

namespace PinDuel.Profile;

/// <summary>Where the profile classes write their plain log lines: the engine's log unless redirected.</summary>
public static class ProfileLog
{
    private static Action<string> _sink = Log.Info;

    public static Action<string> Sink
    {
        get => _sink;
        set => _sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Write(string line) => _sink(line);
}
