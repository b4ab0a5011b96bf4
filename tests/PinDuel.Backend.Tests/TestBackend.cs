using PinDuel.Backend.Functions;
using PinDuel.Backend.Hosting;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Tests;

/// <summary>A real host on 127.0.0.1 (free port), with a hand-moved clock and its own data folder.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    private readonly List<TestDevice> _devices = [];

    private TestBackend(BackendHost host, ManualClock clock, string dataDir, StringWriter log)
    {
        Host = host;
        Clock = clock;
        DataDir = dataDir;
        Log = log;
    }

    public BackendHost Host { get; }
    public ManualClock Clock { get; }
    public string DataDir { get; }
    public StringWriter Log { get; }
    public Uri BaseAddress => Host.BaseAddress;

    public static async Task<TestBackend> StartAsync(Func<string, IGameStore>? store = null,
        Func<BackendOptions, BackendOptions>? configure = null, BackendLimits? limits = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("pinduel-backend-test-").FullName;
        var clock = new ManualClock();
        var options = new BackendOptions { Urls = "http://127.0.0.1:0", DataDir = dataDir, RateLimit = 0, IdentityRateLimit = 0,
            AddressRateLimit = 0 };
        options = configure?.Invoke(options) ?? options;
        var log = new StringWriter();
        var host = await BackendHost.StartAsync(options, store?.Invoke(dataDir), clock, limits ?? new BackendLimits(), TextWriter.Synchronized(log));
        return new TestBackend(host, clock, dataDir, log);
    }

    public async Task<TestDevice> DeviceAsync(string userId)
    {
        var device = await TestDevice.ConnectAsync(BaseAddress, Clock, userId);
        _devices.Add(device);
        return device;
    }

    /// <summary>Two devices in one match: the first waits as host, the second joins as guest.</summary>
    public async Task<(TestDevice Host, TestDevice Guest, string MatchId)> PairAsync(string hostId, string guestId)
    {
        var host = await DeviceAsync(hostId);
        var guest = await DeviceAsync(guestId);
        var waiting = await host.StartAsync("Host " + hostId, 3);
        Assert.False(waiting.GetProperty("ready").GetBoolean());
        var joined = await guest.StartAsync("Guest " + guestId, 5);
        Assert.True(joined.GetProperty("ready").GetBoolean());
        var matchId = joined.GetProperty("matchId").GetString()!;
        Assert.Equal(waiting.GetProperty("matchId").GetString(), matchId);
        return (host, guest, matchId);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var device in _devices)
        {
            device.Dispose();
        }
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
