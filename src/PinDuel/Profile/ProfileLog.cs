namespace PinDuel.Profile;

/// <summary>Where the profile classes write their plain log lines; pointed at the engine's log at start-up.</summary>
public static class ProfileLog
{
    private static Action<string> s_sink = line => Console.Error.WriteLine(line);

    public static Action<string> Sink
    {
        get => s_sink;
        set => s_sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Write(string line) => s_sink(line);
}
