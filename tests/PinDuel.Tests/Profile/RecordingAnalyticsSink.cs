using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

/// <summary>Keeps what the analytics manager delivers.</summary>
internal sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    public List<(string Name, List<KeyValuePair<string, string>> Parameters)> Sent { get; } = [];

    public AnalyticsSessionOptions? Session { get; private set; }

    public IEnumerable<string> Names => Sent.Select(e => e.Name);

    public void StartSession(AnalyticsSessionOptions options) => Session = options;

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters, DateTime loggedAt) =>
        Sent.Add((eventName, parameters.ToList()));
}
