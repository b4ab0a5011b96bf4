namespace PinDuel.Profile;

/// <summary>Where game rules report analytics events; <see cref="AnalyticsManager"/> is the real one.</summary>
public interface IAnalyticsLog
{
    /// <summary>Queues an event; it leaves after the platform's delay. <paramref name="parameters"/> may be absent.</summary>
    void LogEvent(string eventName, AnalyticsParameters? parameters = null);
}
