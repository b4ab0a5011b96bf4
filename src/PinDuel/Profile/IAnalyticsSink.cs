namespace PinDuel.Profile;

/// <summary>The outside analytics service, as the game sees it.</summary>
public interface IAnalyticsSink
{
    /// <summary>Opens the service's session.</summary>
    void StartSession(AnalyticsSessionOptions options);

    /// <summary>
    /// Delivers one event. <paramref name="parameters"/> begins with "DeviceId".
    /// Implementations report their own failures and do not throw.
    /// </summary>
    void Send(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters, DateTime loggedAt);
}
