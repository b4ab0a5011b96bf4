namespace PinDuel.Engine;

/// <summary>What a host needs to start a run.</summary>
public sealed class HostOptions
{
    /// <summary>The writable folder; null keeps the user's default.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The read-only data folder; null keeps "data" next to the binary.</summary>
    public string? DataPath { get; init; }

    public int? Seed { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Write log lines to "log.txt" in the persistent folder.</summary>
    public bool LogToFile { get; init; }

    public string? SystemLanguage { get; init; }
}
