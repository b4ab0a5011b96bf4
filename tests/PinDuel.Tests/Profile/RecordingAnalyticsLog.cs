using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

/// <summary>Keeps logged events and holds each to the event table.</summary>
internal sealed class RecordingAnalyticsLog : IAnalyticsLog
{
    public List<(string Name, AnalyticsParameters Parameters)> Events { get; } = [];

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void LogEvent(string eventName, AnalyticsParameters? parameters = null)
    {
        Assert.True(AnalyticsEvents.Matches(eventName, parameters), $"{eventName} does not match the event table");
        Events.Add((eventName, parameters ?? []));
    }

    /// <summary>Adapter for the record holder's hook.</summary>
    public void Log(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        LogEvent(eventName, new AnalyticsParameters(parameters));

    public string? Single(string eventName, string parameter) =>
        Events.Single(e => e.Name == eventName).Parameters[parameter];
}
