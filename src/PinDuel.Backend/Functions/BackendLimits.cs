namespace PinDuel.Backend.Functions;

/// <summary>Sizes and time-outs of the game rules; tests shorten nothing here, they move the clock instead.</summary>
public sealed record BackendLimits
{
    public int MaxUserIdLength { get; init; } = 128;
    public int MaxNameLength { get; init; } = 64;
    public int MaxMatchIdLength { get; init; } = 64;

    /// <summary>Events in one "sendEvent"; a device that lost its link for 15 s has about 35 queued.</summary>
    public int MaxEventsPerBatch { get; init; } = 64;

    /// <summary>Bytes of one event object; a throw with both pin lists is about 300.</summary>
    public int MaxEventBytes { get; init; } = 4096;

    /// <summary>Events of one side not yet fetched by the other; past this the sender is refused.</summary>
    public int MaxPendingEvents { get; init; } = 1024;

    public int MaxEventsPerAnswer { get; init; } = 256;
    public int MaxTrophies { get; init; } = 999_999_999;
    public int RankingSize { get; init; } = 9;

    /// <summary>A player of a match who has not called for this long counts as gone.</summary>
    public TimeSpan PlayerGoneAfter { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>A waiting host that has not checked for this long is not given a guest (it checks every 5 s).</summary>
    public TimeSpan HostFreshFor { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Searches (each opens or joins a match) per second and burst per identity; 0 turns the quota off.</summary>
    public double SearchesPerSecond { get; init; } = 0.5;
    public double SearchBurst { get; init; } = 20;

    /// <summary>Bytes of events stored per second and burst per identity (a match sends a few hundred a second); 0 turns it off.</summary>
    public double EventBytesPerSecond { get; init; } = 16 * 1024;
    public double EventBytesBurst { get; init; } = 256 * 1024;

    /// <summary>Matches untouched for this long are purged with their events.</summary>
    public TimeSpan MatchRetention { get; init; } = TimeSpan.FromHours(1);
}
