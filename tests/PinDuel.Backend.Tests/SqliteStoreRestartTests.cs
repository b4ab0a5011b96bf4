using Microsoft.Data.Sqlite;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Tests;

/// <summary>
/// The SQLite store holds played matches in memory with the file as their log: what it acknowledged must come back
/// from the file alone, after a crash (a snapshot of the committed file), a clean stop, or from a file of the
/// earlier one-row-per-event form.
/// </summary>
public sealed class SqliteStoreRestartTests : IDisposable
{
    private static readonly TimeSpan GoneAfter = TimeSpan.FromSeconds(20);
    private readonly string _dir = Directory.CreateTempSubdirectory("pinduel-store-restart-").FullName;
    private readonly DateTimeOffset _now = DateTimeOffset.UnixEpoch.AddDays(20_000);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task EveryAcknowledgedSendIsInTheFileTheMomentItIsAnsweredAndIsServedAgainWithItsIds()
    {
        var path = Path.Combine(_dir, "live.db");
        var crashed = Path.Combine(_dir, "crashed.db");
        string matchId;
        await using (var store = await OpenAsync(path))
        {
            matchId = await PairAsync(store);
            Assert.Equal(3, (await Send(store, matchId, 1, 1, 2, 3)).StoredEvents);
            Assert.Equal((1L, "1,2,3"), Ticks(await Poll(store, matchId, 0)));
            Assert.Equal((3L, "3"), Ticks(await Poll(store, matchId, 2)));
            Assert.Equal(5, (await Send(store, matchId, 4, 4, 5)).StoredEvents);
            // A crash right after the answers: only what was committed is left (the cursors may lag a second).
            CopyCommitted(path, crashed);
        }

        await using (var restarted = await OpenAsync(crashed))
        {
            Assert.Equal((3L, "3,4,5"), Ticks(await Poll(restarted, matchId, 2)));
            // The sender's lost answer: the batch again, with one more. Only the new one is stored.
            Assert.Equal(6, (await Send(restarted, matchId, 4, 4, 5, 6)).StoredEvents);
            Assert.Equal((6L, "6"), Ticks(await Poll(restarted, matchId, 5)));
            Assert.Equal((7L, ""), Ticks(await Poll(restarted, matchId, 6)));
        }

        // A clean stop writes the cursor too: nothing acknowledged comes back even to a poll that acknowledges nothing.
        await using (var again = await OpenAsync(crashed))
        {
            Assert.Equal((7L, ""), Ticks(await Poll(again, matchId, 0)));
            Assert.Equal(7, (await Send(again, matchId, 7, 7)).StoredEvents);
            Assert.Equal((7L, "7"), Ticks(await Poll(again, matchId, 6)));
        }
    }

    [Fact]
    public async Task AcknowledgedRowsLeaveTheLogWhileTheMatchGoesOnAndTheOtherSidesRowsBetweenThemStay()
    {
        var path = Path.Combine(_dir, "deletes.db");
        var crashed = Path.Combine(_dir, "deletes-crashed.db");
        string matchId;
        await using (var store = await OpenAsync(path))
        {
            matchId = await PairAsync(store);
            // Log rows 1 to 5: host, guest, host, host, guest. The guest acknowledges all of the host's, the host none.
            await Send(store, matchId, 1, 1);
            await SendAs(store, matchId, "guest", 1, 101);
            await Send(store, matchId, 2, 2);
            await Send(store, matchId, 3, 3, 4);
            await SendAs(store, matchId, "guest", 2, 102, 103);
            Assert.Equal((5L, ""), Ticks(await Poll(store, matchId, 4)));
            // Deletes follow the once-a-second write of the cursors, with later batches: the match goes on meanwhile.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            for (var next = 4L; LogSenders(path).Contains('0', StringComparison.Ordinal) && DateTime.UtcNow < deadline; next++)
            {
                await SendAs(store, matchId, "guest", next, 0);
                await Task.Delay(20);
            }
            var left = LogSenders(path);
            Assert.DoesNotContain("0", left, StringComparison.Ordinal);
            Assert.StartsWith("1,1,1", left, StringComparison.Ordinal);
            CopyCommitted(path, crashed);
        }

        await using var restarted = await OpenAsync(crashed);
        var (first, ticks) = Ticks(await restarted.ReceiveEventsAsync(matchId, "host", false, "guest", 0, _now, GoneAfter, 256));
        Assert.Equal(1L, first);
        Assert.StartsWith("101,102,103,0", ticks, StringComparison.Ordinal);
        Assert.Equal((5L, ""), Ticks(await Poll(restarted, matchId, 4)));
    }

    [Fact]
    public async Task CursorsOfManyMatchesAndTheirDeletesReachTheFileWithNoFurtherCall()
    {
        var path = Path.Combine(_dir, "idle.db");
        var crashed = Path.Combine(_dir, "idle-crashed.db");
        // Enough matches that the write of their cursors is spread over several of the writer's turns.
        var matches = new List<string>();
        await using (var store = await OpenAsync(path))
        {
            for (var i = 0; i < 60; i++)
            {
                var host = new PlayerCard("host" + i, "Host", 1);
                var hosted = await store.StartMatchmakingAsync(host, _now, TimeSpan.FromSeconds(15));
                _ = await store.StartMatchmakingAsync(new PlayerCard("guest" + i, "Guest", 2), _now, TimeSpan.FromSeconds(15));
                matches.Add(hosted.MatchId);
                await store.SendEventsAsync(hosted.MatchId, host.UserId, false, ["""{"Ticks":1}""", """{"Ticks":2}"""], 1, _now,
                    GoneAfter, 1024);
                Assert.Equal(2, (await store.ReceiveEventsAsync(hosted.MatchId, "guest" + i, true, host.UserId, 2, _now, GoneAfter,
                    256)).FirstEventId - 1);
            }
            // Nothing more is asked: the cursors and the deletes still reach the file.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while ((Count(path, "SELECT COUNT(*) FROM event_log") > 0
                || Count(path, "SELECT COUNT(*) FROM matches WHERE host_delivered < 2") > 0) && DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
            Assert.Equal(0, Count(path, "SELECT COUNT(*) FROM matches WHERE host_delivered < 2"));
            Assert.Equal(0, Count(path, "SELECT COUNT(*) FROM event_log"));
            CopyCommitted(path, crashed);
        }

        await using var restarted = await OpenAsync(crashed);
        foreach (var (matchId, i) in matches.Select((m, i) => (m, i)))
        {
            var outcome = await restarted.ReceiveEventsAsync(matchId, "guest" + i, true, "host" + i, 0, _now, GoneAfter, 256);
            Assert.Equal((3L, ""), Ticks(outcome));
        }
    }

    [Fact]
    public async Task TheLogFileStartsAgainFromItsBeginningWhileSendsKeepComing()
    {
        var path = Path.Combine(_dir, "restarts.db");
        await using var store = await OpenAsync(path);
        var matchId = await PairAsync(store);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var restarts = 0;
        var sender = Task.Run(async () =>
        {
            for (var next = 1L; !stop.IsCancellationRequested; next++)
            {
                await Send(store, matchId, next, (int)next);
                await Poll(store, matchId, next);
            }
        });
        // SQLite counts in the log's header each time it starts the file again after a complete checkpoint.
        var first = LogRestarts(path);
        while (!stop.IsCancellationRequested && restarts < 2)
        {
            await Task.Delay(100);
            restarts = (int)(LogRestarts(path) - first);
        }
        await stop.CancelAsync();
        await sender;
        Assert.True(restarts >= 2, $"the log started again {restarts} times in 20 s of sends");
    }

    private static uint LogRestarts(string path)
    {
        using var log = new FileStream(path + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var header = new byte[16];
        log.ReadExactly(header);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(12));
    }

    private static long Count(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    // The file as a crash of the machine would leave it: what was committed, nothing held in memory.
    private static void CopyCommitted(string path, string copyPath)
    {
        using var source = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        using var copy = new SqliteConnection($"Data Source={copyPath};Pooling=False");
        source.Open();
        copy.Open();
        source.BackupDatabase(copy);
    }

    // The senders (0 host, 1 guest) of the rows left in the log, in order.
    private static string LogSenders(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT group_concat(sender, ',') FROM (SELECT sender FROM event_log ORDER BY id)";
        return command.ExecuteScalar() as string ?? "";
    }

    [Fact]
    public async Task AFileWithOneRowPerEventIsTakenOverWithItsEventsAndCursor()
    {
        var (path, matchId) = await PairedFileAsync("old.db");
        // Events 1 and 2 of the host were delivered and deleted; 3 to 5 wait.
        Execute(path, matchId, """
            DROP TABLE event_log;
            CREATE TABLE events (
                match_id TEXT NOT NULL, sender INTEGER NOT NULL, seq INTEGER NOT NULL, body TEXT NOT NULL,
                PRIMARY KEY (match_id, sender, seq)) WITHOUT ROWID;
            UPDATE matches SET host_sent = 5, host_delivered = 2 WHERE match_id = $m;
            INSERT INTO events VALUES ($m, 0, 5, '{"Ticks":5}'), ($m, 0, 3, '{"Ticks":3}'), ($m, 0, 4, '{"Ticks":4}');
            """);

        await using (var store = await OpenAsync(path))
        {
            Assert.Equal((3L, "3,4,5"), Ticks(await Poll(store, matchId, 0)));
            Assert.Equal(6, (await Send(store, matchId, 6, 6)).StoredEvents);
            Assert.Equal((6L, "6"), Ticks(await Poll(store, matchId, 5)));
        }
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = 'events'";
            Assert.Equal(0L, command.ExecuteScalar());
        }
    }

    [Fact]
    public async Task ADamagedLogRowIsSkippedAndTheSideNumbersOnAfterIt()
    {
        var (path, matchId) = await PairedFileAsync("damaged.db");
        Execute(path, matchId, """
            INSERT INTO event_log (match_id, sender, first_seq, bodies) VALUES ($m, 0, 1, 'not json'), ($m, 0, 2, '[{"Ticks":2}]');
            """);

        await using (var store = await OpenAsync(path))
        {
            Assert.Equal((3L, ""), Ticks(await Poll(store, matchId, 0)));
            Assert.Equal(3, (await Send(store, matchId, 3, 3)).StoredEvents);
            Assert.Equal((3L, "3"), Ticks(await Poll(store, matchId, 0)));
        }
    }

    // Edits the file behind the store's back, as an older build or a damaged disk would have left it.
    private static void Execute(string path, string matchId, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$m", matchId);
        command.ExecuteNonQuery();
    }

    private static async Task<SqliteGameStore> OpenAsync(string path)
    {
        var store = new SqliteGameStore(path);
        await store.InitializeAsync(CancellationToken.None);
        return store;
    }

    // A file holding one paired match, its store closed.
    private async Task<(string Path, string MatchId)> PairedFileAsync(string name)
    {
        var path = Path.Combine(_dir, name);
        await using var store = await OpenAsync(path);
        return (path, await PairAsync(store));
    }

    private async Task<string> PairAsync(SqliteGameStore store)
    {
        var hosted = await store.StartMatchmakingAsync(new PlayerCard("host", "Host", 1), _now, TimeSpan.FromSeconds(15));
        var joined = await store.StartMatchmakingAsync(new PlayerCard("guest", "Guest", 2), _now, TimeSpan.FromSeconds(15));
        Assert.Equal(hosted.MatchId, joined.MatchId);
        return joined.MatchId;
    }

    // The host sends, the guest polls: events are the ticks as tiny JSON objects.
    private Task<SendOutcome> Send(SqliteGameStore store, string matchId, long firstEventId, params int[] ticks) =>
        store.SendEventsAsync(matchId, "host", false, ticks.Select(t => $$"""{"Ticks":{{t}}}""").ToList(), firstEventId, _now,
            GoneAfter, 1024);

    private Task<SendOutcome> SendAs(SqliteGameStore store, string matchId, string userId, long firstEventId, params int[] ticks) =>
        store.SendEventsAsync(matchId, userId, userId == "guest", ticks.Select(t => $$"""{"Ticks":{{t}}}""").ToList(), firstEventId,
            _now, GoneAfter, 1024);

    private Task<ReceiveOutcome> Poll(SqliteGameStore store, string matchId, long ackEventId) =>
        store.ReceiveEventsAsync(matchId, "guest", true, "host", ackEventId, _now, GoneAfter, 256);

    private static (long First, string Ticks) Ticks(ReceiveOutcome outcome) =>
        (outcome.FirstEventId, string.Join(',', outcome.Events.Select(e => System.Text.Json.JsonDocument.Parse(e).RootElement
            .GetProperty("Ticks").GetInt32())));
}
