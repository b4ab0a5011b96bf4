using System.Globalization;
using System.Text.Json;
using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

public class AnalyticsTests
{
    private readonly RecordingAnalyticsSink _sink = new();

    private AnalyticsManager Manager(bool android = false) => new(_sink, "dev-1", android);

    [Fact]
    public void AFreshRecordSendsInstalledThenSessionStartedAndLaterRunsOnlySessionStarted()
    {
        var record = PlayerData.CreateReset();
        var first = Manager();
        Assert.False(first.IsReady);
        first.Start(record, "English", new ScriptedRandomSource([0.5f]));
        Assert.True(first.IsReady);
        Assert.True(record.installed);
        first.Update(1f);
        Assert.Equal([AnalyticsEvents.GameInstalled, AnalyticsEvents.SessionStarted], _sink.Names);
        Assert.NotNull(_sink.Session);

        _sink.Sent.Clear();
        var second = Manager();
        second.Start(record, "English", new ScriptedRandomSource([0.5f]));
        second.Update(1f);
        Assert.Equal([AnalyticsEvents.SessionStarted], _sink.Names);
    }

    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.81f, true)]
    public void TheSystemLanguageIsReportedOneRunInFive(float draw, bool reported)
    {
        var record = PlayerData.CreateReset();
        record.installed = true;
        var manager = Manager();
        manager.Start(record, "Portuguese", new ScriptedRandomSource([draw]));
        manager.Update(1f);
        var language = _sink.Sent.Where(e => e.Name == AnalyticsEvents.Language).ToList();
        Assert.Equal(reported, language.Count == 1);
        if (reported)
            Assert.Equal("Portuguese", language[0].Parameters.Single(p => p.Key == "SystemLanguage").Value);
    }

    [Fact]
    public void EveryEventStartsWithTheDeviceIdAndKeepsItsParameterOrder()
    {
        var manager = Manager();
        manager.LogEvent(AnalyticsEvents.ShowRating);
        manager.LogEvent(AnalyticsEvents.BallUpgrade, new AnalyticsParameters { { "BallId", 3 }, { "NewLevel", 2 } });
        manager.Update(1f);
        Assert.Equal([new("DeviceId", "dev-1")], _sink.Sent[0].Parameters);
        Assert.Equal(["DeviceId", "BallId", "NewLevel"], _sink.Sent[1].Parameters.Select(p => p.Key));
        Assert.Equal("3", _sink.Sent[1].Parameters[1].Value);
    }

    [Theory]
    [InlineData(false, 0.09f, 0.1f)]
    [InlineData(true, 2.99f, 3f)]
    public void EventsLeaveAfterThePlatformDelay(bool android, float tooEarly, float due)
    {
        var manager = Manager(android);
        manager.Update(10f);
        manager.LogEvent(AnalyticsEvents.ShowRating);
        manager.Update(10f + tooEarly);
        Assert.Empty(_sink.Sent);
        manager.Update(10f + due);
        Assert.Single(_sink.Sent);
    }

    [Fact]
    public void QuitSendsSessionTimeAndEverythingStillWaiting()
    {
        var manager = Manager(android: true);
        manager.Update(5f);
        manager.LogEvent(AnalyticsEvents.RateClick);
        manager.Quit(125.5f);
        Assert.Equal([AnalyticsEvents.RateClick, AnalyticsEvents.SessionTime], _sink.Names);
        Assert.Equal("125.5", _sink.Sent[1].Parameters[1].Value);
        Assert.Equal(0, manager.PendingCount);
    }

    [Fact]
    public void AFailingServiceDoesNotStopTheFrame()
    {
        var lines = new List<string>();
        var manager = new AnalyticsManager(new ThrowingSink(), "d", log: lines.Add);
        manager.LogEvent(AnalyticsEvents.ShowRating);
        manager.Update(1f);
        Assert.Contains(lines, l => l.Contains("not sent"));
    }

    [Fact]
    public void EventsOutsideTheTableAreFlagged()
    {
        var lines = new List<string>();
        var manager = new AnalyticsManager(_sink, "d", log: lines.Add);
        manager.LogEvent("MadeUp");
        manager.LogEvent(AnalyticsEvents.BuyBall, new AnalyticsParameters { { "BallId", 1 } });
        manager.LogEvent(AnalyticsEvents.BuyBall, new AnalyticsParameters { { "Id", 1 } });
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void ParameterTextsFollowTheConventionsWhateverTheCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var p = new AnalyticsParameters
            {
                { "f", 1.25f }, { "l", -1234567890123L }, { "b", true }, { "n", false }, { "e", ChestSlotEnum.Openable },
            };
            Assert.Equal(["1.25", "-1234567890123", "True", "False", "Openable"], p.Select(x => x.Value));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TheFileSinkWritesOneJsonObjectPerLineAndRotates()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pinduel-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sink = new JsonLinesAnalyticsSink(folder, maxBytes: 400);
            var at = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
            for (int i = 0; i < 12; i++)
                sink.Send("BuyBall", [new("DeviceId", "d\"1"), new("Id", i.ToString(CultureInfo.InvariantCulture))], at);
            Assert.True(File.Exists(sink.RotatedPath));
            Assert.True(new FileInfo(sink.FilePath).Length <= 400);
            var lines = File.ReadAllLines(sink.RotatedPath).Concat(File.ReadAllLines(sink.FilePath)).ToList();
            using var last = JsonDocument.Parse(lines[^1]);
            Assert.Equal("BuyBall", last.RootElement.GetProperty("name").GetString());
            Assert.Equal("11", last.RootElement.GetProperty("parameters").GetProperty("Id").GetString());
            Assert.Equal("d\"1", last.RootElement.GetProperty("parameters").GetProperty("DeviceId").GetString());
            Assert.Equal("2024-05-01T12:00:00.0000000Z", last.RootElement.GetProperty("time").GetString());
            // Lines are whole in both files: nothing was cut at the rotation.
            Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AnUnwritableFolderIsLoggedNotThrown()
    {
        string file = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            var lines = new List<string>();
            var sink = new JsonLinesAnalyticsSink(file, log: lines.Add);
            sink.Send("ShowRating", [new("DeviceId", "d")], DateTime.Now);
            Assert.Single(lines);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void StartSession(AnalyticsSessionOptions options)
        {
        }

        public void Send(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters, DateTime loggedAt) =>
            throw new InvalidOperationException("down");
    }
}
