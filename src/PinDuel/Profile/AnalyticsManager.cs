namespace PinDuel.Profile;

/// <summary>
/// The one sender of analytics events. Starts the session, sends the install and session events, and
/// delivers every other event after a short delay, tagged with the device id. The frame loop calls
/// <see cref="Update"/> with the game time; nothing here waits on its own.
/// </summary>
public sealed class AnalyticsManager : IAnalyticsLog
{
    public const float AndroidDelay = 3f;
    public const float DefaultDelay = 0.1f;

    private readonly IAnalyticsSink _sink;
    private readonly string _deviceId;
    private readonly float _delay;
    private readonly Func<DateTime> _clock;
    private readonly Action<string> _log;
    private readonly Queue<Pending> _pending = new();
    private float _gameTime;
    private bool _isReady;

    /// <param name="sink">the outside service</param>
    /// <param name="deviceId">the device's unique identifier, sent with every event</param>
    /// <param name="isAndroid">events wait 3 s on Android and 0.1 s elsewhere</param>
    /// <param name="clock">the local clock, for the time stamp of each event</param>
    /// <param name="log">ordinary log lines</param>
    public AnalyticsManager(IAnalyticsSink sink, string deviceId, bool isAndroid = false,
        Func<DateTime>? clock = null, Action<string>? log = null)
    {
        _sink = sink;
        _deviceId = deviceId;
        _delay = isAndroid ? AndroidDelay : DefaultDelay;
        _clock = clock ?? (() => DateTime.Now);
        _log = log ?? PinDuel.Engine.Log.Info;
        Instance ??= this;
    }

    /// <summary>The first manager created; later ones do not replace it.</summary>
    public static AnalyticsManager? Instance { get; private set; }

    /// <summary>The session events have been logged.</summary>
    public bool IsReady => _isReady;

    public float Delay => _delay;

    /// <summary>Events logged and not yet delivered.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// The start routine: opens the session, logs "GameInstalled" on the first run (and marks the record),
    /// "SessionStarted" on every run and, one run in five, the system language.
    /// </summary>
    public void Start(PlayerData record, string systemLanguage, IRandomSource random, AnalyticsSessionOptions? options = null)
    {
        _sink.StartSession(options ?? new AnalyticsSessionOptions());
        if (!record.installed)
            LogEvent(AnalyticsEvents.GameInstalled);
        record.installed = true;
        LogEvent(AnalyticsEvents.SessionStarted);
        if (random.Value > 0.8f)
            LogEvent(AnalyticsEvents.Language, new AnalyticsParameters { { "SystemLanguage", systemLanguage } });
        _isReady = true;
    }

    public void LogEvent(string eventName, AnalyticsParameters? parameters = null)
    {
        if (!AnalyticsEvents.Matches(eventName, parameters))
            _log($"Analytics event not in the table: {eventName}");
        var map = new List<KeyValuePair<string, string>>((parameters?.Count ?? 0) + 1)
        {
            new(AnalyticsEvents.DeviceId, _deviceId),
        };
        if (parameters is not null)
            map.AddRange(parameters);
        _pending.Enqueue(new Pending(eventName, map, _gameTime + _delay, _clock()));
    }

    /// <summary>Per frame: delivers the events whose delay has passed at <paramref name="gameTime"/>.</summary>
    public void Update(float gameTime)
    {
        _gameTime = gameTime;
        // Every event waits the same delay, so the queue is in due order.
        while (_pending.Count > 0 && _pending.Peek().Due <= gameTime)
            Deliver(_pending.Dequeue());
    }

    /// <summary>At quit: logs "SessionTime" and delivers everything still waiting, so it is not lost.</summary>
    public void Quit(float gameTime)
    {
        _gameTime = gameTime;
        LogEvent(AnalyticsEvents.SessionTime, new AnalyticsParameters { { "Time", gameTime } });
        while (_pending.Count > 0)
            Deliver(_pending.Dequeue());
    }

    private void Deliver(Pending e)
    {
        try
        {
            _sink.Send(e.Name, e.Parameters, e.LoggedAt);
        }
        catch (Exception ex)
        {
            // Analytics must never take the frame loop down.
            _log($"Analytics event {e.Name} not sent: {ex.Message}");
        }
    }

    /// <summary>Forgets the shared instance, for tests and a fresh start-up.</summary>
    internal static void ResetInstance() => Instance = null;

    private sealed record Pending(string Name, List<KeyValuePair<string, string>> Parameters, float Due, DateTime LoggedAt);
}
