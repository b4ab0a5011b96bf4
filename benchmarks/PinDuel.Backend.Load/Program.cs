using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using PinDuel.Backend.Hosting;
using PinDuel.Backend.Load;

// Load run of the back end on 127.0.0.1: players connect, pair up, then play the event exchange at the game's
// pace (one "sendEvent" and one "getEvent" per second each), then the same mix flat out. Both parts take turns
// with an empty Kestrel endpoint driven by the same client; the ratio of the flat-out rates is the figure to watch.

var players = 1000;
var seconds = 10;
string? dynamoDbUrl = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is >= 2 and <= 5000:
            players = p & ~1;
            i++;
            break;
        case "--seconds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s) && s is >= 1 and <= 120:
            seconds = s;
            i++;
            break;
        case "--dynamodb-url" when i + 1 < args.Length:
            dynamoDbUrl = args[++i];
            break;
        default:
            Console.WriteLine("Usage: PinDuel.Backend.Load [--players N (2-5000, default 1000)] [--seconds S (1-120 per phase, default 10)]"
                + " [--dynamodb-url URL (the DynamoDB store on that endpoint instead of SQLite)]");
            return args[i] is "--help" or "-h" ? 0 : 2;
    }
}

var dataDir = Directory.CreateTempSubdirectory("pinduel-load-").FullName;
// The per-identity limit stays in the path but high enough that the flat-out part is not refused.
var options = new BackendOptions
{
    Urls = "http://127.0.0.1:0", DataDir = dataDir, RateLimit = 1000, RateBurst = 1000, IdentityRateLimit = 0, AddressRateLimit = 0,
};
if (dynamoDbUrl is not null)
{
    options = options with { Store = "dynamodb", DynamoDbUrl = dynamoDbUrl, DynamoDbTable = "pinduel-load-" + Guid.NewGuid().ToString("N") };
}
// Quotas would refuse the flat-out part; this measures the store and the wire.
var limits = new PinDuel.Backend.Functions.BackendLimits { SearchesPerSecond = 0, EventBytesPerSecond = 0 };
await using var backend = await BackendHost.StartAsync(options, limits: limits, logOutput: TextWriter.Null);
await using var empty = await StartEmptyEndpointAsync();

using var backendHttp = Client(backend.BaseAddress);
using var emptyHttp = Client(empty.Address);
var client = new LoadClient(backendHttp);
var emptyClient = new LoadClient(emptyHttp);
var all = Enumerable.Range(0, players).Select(i => new LoadClient.Player($"load-{i:D5}")).ToArray();

Console.WriteLine($"PinDuel back-end load: {players} players, {seconds} s per phase, {Environment.ProcessorCount} cores, "
    + (dynamoDbUrl is null ? "SQLite store" : "DynamoDB store at " + dynamoDbUrl));
var clock = Stopwatch.StartNew();
await Parallel.ForEachAsync(all, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (p, _) => await client.ConnectAsync(p));
Console.WriteLine($"  identities and credentials for {players} players in {clock.Elapsed.TotalSeconds:0.0} s");

var matchmaking = new Stats();
var matchmakingTime = Stopwatch.StartNew();
// Everybody searches at once: each caller either joins a waiting host or becomes one; hosts then check.
await Task.WhenAll(all.Select(async p =>
{
    var answer = await client.InvokeAsync(p, "startMatchmaking", $$"""{"userId":"{{p.UserId}}","userName":"Player","userBall":"1"}""", matchmaking);
    p.MatchId = answer.GetProperty("matchId").GetString()!;
    if (answer.GetProperty("ready").GetBoolean())
    {
        p.IsGuest = true;
        p.OpponentId = answer.GetProperty("hostId").GetString()!;
    }
}));
await Task.WhenAll(all.Where(p => !p.IsGuest).Select(async p =>
{
    for (var attempt = 0; attempt < 20 && p.OpponentId.Length == 0; attempt++)
    {
        var answer = await client.InvokeAsync(p, "checkMatchmaking", $$"""{"matchId":"{{p.MatchId}}","userId":"{{p.UserId}}"}""", matchmaking);
        if (answer.GetProperty("ready").GetBoolean())
        {
            p.OpponentId = answer.GetProperty("guestId").GetString()!;
        }
        else
        {
            await Task.Delay(100);
        }
    }
}));
matchmakingTime.Stop();
all = all.Where(p => p.OpponentId.Length > 0).ToArray();
Console.WriteLine($"  {all.Length} players paired in {all.Length / 2} matches");

// Paced play, then flat out: each takes turns with the empty endpoint in short slices, so that whatever else the
// machine is doing weighs on both alike.
const int slices = 5;
var slice = TimeSpan.FromSeconds((double)seconds / slices);
var load = new LoadAverage();
// The store's log file should stay bounded however long the flat-out part runs: its largest size is printed.
var logFile = Path.Combine(dataDir, "pinduel-backend.db-wal");
long largestLog = 0;
using var logSampler = new Timer(_ =>
{
    try
    {
        largestLog = Math.Max(largestLog, new FileInfo(logFile).Length);
    }
    catch (IOException)
    {
    }
}, null, TimeSpan.Zero, TimeSpan.FromMilliseconds(100));
var paced = new Stats();
var pacedCeiling = new Stats();
// The first paced slice starts right after the search, on a store and a process just started: its tail is printed
// apart, so that a cold start and a steady state are told apart.
var pacedRounds = new[] { new Stats(paced), new Stats(paced) };
var pacedTime = TimeSpan.Zero;
var pacedCeilingTime = TimeSpan.Zero;
// What the store's writer did in the back end's slices: its longest batches and where a send's time went.
var sqlite = backend.Store as PinDuel.Backend.Store.SqliteGameStore;
var pacedWriter = default(PinDuel.Backend.Store.WriterStats);
var flatOutWriter = default(PinDuel.Backend.Store.WriterStats);
using var gcPauses = new GcPauses();
TimeSpan pacedGc = TimeSpan.Zero, flatOutGc = TimeSpan.Zero;
// Paced slices are longer: each player starts at a random moment of its first second.
for (var round = 0; round < 2; round++)
{
    _ = sqlite?.TakeWriterStats();
    _ = gcPauses.TakeLongest();
    pacedTime += await RunAsync((p, stop) => PlayPacedAsync(client, p, pacedRounds[round], stop), TimeSpan.FromSeconds(seconds / 2.0));
    pacedWriter += sqlite?.TakeWriterStats() ?? default;
    pacedGc = Max(pacedGc, gcPauses.TakeLongest());
    pacedCeilingTime += await RunAsync((p, stop) => PlayPacedAsync(emptyClient, p, pacedCeiling, stop), TimeSpan.FromSeconds(seconds / 2.0));
    load.Sample();
}

var flatOut = new Stats();
var flatOutSends = new Stats(flatOut);
var flatOutPolls = new Stats(flatOut);
var ceiling = new Stats();
var flatOutTime = TimeSpan.Zero;
var ceilingTime = TimeSpan.Zero;
long flatOutBytes = 0, ceilingBytes = 0;
TimeSpan flatOutCpu = TimeSpan.Zero, ceilingCpu = TimeSpan.Zero;
TimeSpan flatOutPause = TimeSpan.Zero, ceilingPause = TimeSpan.Zero;
var self = Process.GetCurrentProcess();
// The syncs of the store's log during the flat-out slices of the back end: what a send waits for on this disk.
var flatOutSyncs = default(PinDuel.Backend.Store.LogSyncStats);
for (var round = 0; round < slices; round++)
{
    var syncsBefore = sqlite?.LogSyncs ?? default;
    var allocated = GC.GetTotalAllocatedBytes();
    var pause = GC.GetTotalPauseDuration();
    self.Refresh();
    var cpu = self.TotalProcessorTime;
    _ = sqlite?.TakeWriterStats();
    _ = gcPauses.TakeLongest();
    flatOutTime += await RunAsync(async (p, stop) =>
    {
        while (!stop.IsCancellationRequested)
        {
            await client.SendAsync(p, flatOutSends);
            await client.PollAsync(p, flatOutPolls);
        }
    }, slice);
    flatOutWriter += sqlite?.TakeWriterStats() ?? default;
    flatOutGc = Max(flatOutGc, gcPauses.TakeLongest());
    flatOutSyncs += (sqlite?.LogSyncs ?? default) - syncsBefore;
    flatOutBytes += GC.GetTotalAllocatedBytes() - allocated;
    allocated = GC.GetTotalAllocatedBytes();
    flatOutPause += GC.GetTotalPauseDuration() - pause;
    pause = GC.GetTotalPauseDuration();
    self.Refresh();
    flatOutCpu += self.TotalProcessorTime - cpu;
    cpu = self.TotalProcessorTime;
    ceilingTime += await RunAsync(async (p, stop) =>
    {
        while (!stop.IsCancellationRequested)
        {
            await emptyClient.SendAsync(p, ceiling);
            await emptyClient.PollAsync(p, ceiling);
        }
    }, slice);
    ceilingBytes += GC.GetTotalAllocatedBytes() - allocated;
    ceilingPause += GC.GetTotalPauseDuration() - pause;
    self.Refresh();
    ceilingCpu += self.TotalProcessorTime - cpu;
    load.Sample();
}

Console.WriteLine();
Console.WriteLine($"  {"phase",-58} {"calls",8} {"calls/s",9} {"p50 ms",8} {"p99 ms",8} {"errors",7}");
Row("matchmaking: all search at once, hosts check", matchmaking, matchmakingTime.Elapsed);
Row($"paced play: {players} players x 2 calls/s, back end", paced, pacedTime);
Row($"paced play: {players} players x 2 calls/s, empty Kestrel", pacedCeiling, pacedCeilingTime);
Row($"flat out: {players} players, back end", flatOut, flatOutTime);
Row($"flat out: {players} players, empty Kestrel", ceiling, ceilingTime);
var ratio = flatOut.Count / flatOutTime.TotalSeconds / (ceiling.Count / ceilingTime.TotalSeconds);
Console.WriteLine();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  back end / empty endpoint, flat out: {ratio * 100:0} % (aim: at least {(players >= 1000 ? 70 : 60)} %)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  allocated per call, client included: back end {flatOutBytes / Math.Max(1, flatOut.Count)} B, empty endpoint {ceilingBytes / Math.Max(1, ceiling.Count)} B"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  cores busy, client included: back end {flatOutCpu / flatOutTime:0.0}, empty endpoint {ceilingCpu / ceilingTime:0.0}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  GC pauses, share of the flat-out time: back end {flatOutPause / flatOutTime * 100:0} %, empty endpoint {ceilingPause / ceilingTime * 100:0} %; "
    + $"longest in the back end's slices: paced {pacedGc.TotalMilliseconds:0.0} ms, flat out {flatOutGc.TotalMilliseconds:0.0} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  paced p99: back end {paced.Percentile(0.99):0.0} ms, empty endpoint {pacedCeiling.Percentile(0.99):0.0} ms (aim: at most 20 ms at 1,000 players)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"  paced p99 of the back end by slice: {pacedRounds[0].Percentile(0.99):0.0} ms just after the start, {pacedRounds[1].Percentile(0.99):0.0} ms after"));
if (dynamoDbUrl is null)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  largest size of the store's log file: {largestLog / 1e6:0.0} MB"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  log syncs, flat out: {flatOutSyncs.Syncs} ({flatOutSyncs.Syncs / flatOutTime.TotalSeconds:0}/s), mean {flatOutSyncs.Mean.TotalMilliseconds:0.00} ms, "
        + $"{flatOutSyncs.Grew * 100.0 / Math.Max(1, flatOutSyncs.Syncs):0} % of them grew the file"));
    // A RAM disk would make the syncs free and the figure meaningless: the store must sit on a disk like a server's.
    Console.WriteLine($"  store's folder: {dataDir} on {FileSystemOf(dataDir)}");
    Writer("paced", pacedWriter);
    Writer("flat out", flatOutWriter);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  flat out, client-seen mean: send {flatOutSends.Mean:0.00} ms, poll {flatOutPolls.Mean:0.00} ms"));
}
Console.WriteLine($"  load average (1 min) during the run: {load}");
try
{
    Directory.Delete(dataDir, recursive: true);
}
catch (IOException)
{
}
return 0;

// A player's second of play: a "sendEvent" on the second and a "getEvent" half a second later, from a random start.
static async Task PlayPacedAsync(LoadClient target, LoadClient.Player p, Stats stats, CancellationToken stop)
{
    var start = Stopwatch.GetTimestamp() + (long)(Random.Shared.NextDouble() * Stopwatch.Frequency);
    for (var k = 0; ; k++)
    {
        foreach (var (offset, send) in new[] { (0.0, true), (0.5, false) })
        {
            var due = start + (long)((k + offset) * Stopwatch.Frequency);
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait, CancellationToken.None);
            }
            if (stop.IsCancellationRequested)
            {
                return;
            }
            await (send ? target.SendAsync(p, stats) : target.PollAsync(p, stats));
        }
    }
}

async Task<TimeSpan> RunAsync(Func<LoadClient.Player, CancellationToken, Task> play, TimeSpan? length = null)
{
    using var stop = new CancellationTokenSource(length ?? TimeSpan.FromSeconds(seconds));
    var watch = Stopwatch.StartNew();
    await Task.WhenAll(all.Select(p => Task.Run(() => play(p, stop.Token))));
    return watch.Elapsed;
}

static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

static void Writer(string phase, PinDuel.Backend.Store.WriterStats w)
{
    static string Ms(TimeSpan t) => t.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture);
    static string Each(TimeSpan sum, long n) => (sum.TotalMilliseconds / Math.Max(1, n)).ToString("0.00", CultureInfo.InvariantCulture);
    Console.WriteLine($"  writer, {phase}: {w.Batches} batches, longest {Ms(w.Longest)} ms, {w.Over2Ms} over 2 ms, {w.Over10Ms} over 10 ms; "
        + $"longest cursor write {Ms(w.LongestCursors)} ms, deletes {Ms(w.LongestDeletes)} ms, catch-up {Ms(w.LongestCatchUp)} ms "
        + $"({w.CatchUps}); {w.PendingDeletes} rows left to delete");
    Console.WriteLine($"  a send in the store, {phase} (mean ms): {Each(w.ToBatch, w.Sends)} to its batch, {Each(w.InBatch, w.Sends)} in it, "
        + $"{Each(w.ToSync, w.Sends)} to its sync, {Each(w.Sync, w.Sends)} of sync, {Each(w.ToAnswer, w.Sends)} to its answer");
    Console.WriteLine($"  a batch, {phase} (mean): {w.Sends / (double)Math.Max(1, w.Batches):0.0} sends, "
        + $"{Each(w.Collecting, w.Batches)} ms from its first item to its last, {Each(w.Housework, w.Batches)} ms of housework, "
        + $"{Each(w.Inserts, w.Batches)} ms of inserts, {Each(w.Commits, w.Batches)} ms of commit, "
        + $"{w.PagesWritten / (double)Math.Max(1, w.Batches):0.0} pages written to the log");
}

void Row(string name, Stats stats, TimeSpan time) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {name,-58} {stats.Count,8} {stats.Count / time.TotalSeconds,9:0} {stats.Percentile(0.5),8:0.00} {stats.Percentile(0.99),8:0.00} {stats.Errors,7}"));

// The file system that holds a path, from the longest mount point above it.
static string FileSystemOf(string path)
{
    try
    {
        var best = (Point: "", Type: "unknown", Device: "");
        foreach (var line in File.ReadLines("/proc/mounts"))
        {
            var parts = line.Split(' ');
            if (parts.Length >= 3 && parts[1].Length >= best.Point.Length
                && (path == parts[1] || path.StartsWith(parts[1].TrimEnd('/') + "/", StringComparison.Ordinal)))
            {
                best = (parts[1], parts[2], parts[0]);
            }
        }
        return $"{best.Type} ({best.Device} at {best.Point})";
    }
    catch (IOException)
    {
        return "unknown";
    }
}

static HttpClient Client(Uri address) => new(new SocketsHttpHandler
{
    MaxConnectionsPerServer = int.MaxValue,
    PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
    UseCookies = false,
})
{ BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };

static async Task<EmptyEndpoint> StartEmptyEndpointAsync()
{
    var builder = WebApplication.CreateSlimBuilder();
    builder.WebHost.UseUrls("http://127.0.0.1:0");
    builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
    builder.Logging.ClearProviders();
    var app = builder.Build();
    var answer = """{"body":{"opponentEvents":[],"opponentOn":true}}"""u8.ToArray();
    app.Run(async context =>
    {
        // Read the request as a real endpoint must, then answer a fixed body.
        var buffer = new byte[4096];
        while (await context.Request.Body.ReadAsync(buffer) > 0)
        {
        }
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = answer.Length;
        await context.Response.Body.WriteAsync(answer);
    });
    await app.StartAsync();
    var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    return new EmptyEndpoint(app, new Uri(address));
}

internal sealed record EmptyEndpoint(WebApplication App, Uri Address) : IAsyncDisposable
{
    public ValueTask DisposeAsync() => App.DisposeAsync();
}
