using System.Collections.Concurrent;
using Microsoft.Win32.SafeHandles;
using Microsoft.Data.Sqlite;
using PinDuel.Backend.Functions;

namespace PinDuel.Backend.Store;

/// <summary>
/// The embedded store: one SQLite file in WAL mode, used by one thread of its own. SQLite serialises writers
/// anyway; here requests queue without holding a thread each, and the thread runs whatever has queued in one
/// transaction, which turns a thousand small commits into a few large ones. A refusal is decided before its
/// request writes anything, so it never spoils the batch. Answers leave only after their transaction committed and
/// reached the disk: a second thread syncs the log file after each commit and only then answers the batch, while
/// the writer runs the next one. (SQLite's own synchronous FULL syncs on the writer, which then waits for the disk
/// at every batch; NORMAL alone would lose the last acknowledged commits on a power cut or a crash of the machine.)
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        PRAGMA busy_timeout = 5000;
        PRAGMA wal_autocheckpoint = 0;
        CREATE TABLE IF NOT EXISTS identities (
            identity_id TEXT PRIMARY KEY, pool_id TEXT NOT NULL, created_ms INTEGER NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS users (
            user_id TEXT PRIMARY KEY, identity_id TEXT NOT NULL, match_id TEXT,
            name TEXT, trophies INTEGER, trophies_ms INTEGER) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS users_by_trophies ON users (trophies DESC, user_id) WHERE trophies IS NOT NULL;
        CREATE TABLE IF NOT EXISTS matches (
            match_id TEXT PRIMARY KEY, created_ms INTEGER NOT NULL, waiting INTEGER NOT NULL,
            host_id TEXT NOT NULL, host_name TEXT NOT NULL, host_ball INTEGER NOT NULL,
            host_seen_ms INTEGER NOT NULL, host_left INTEGER NOT NULL DEFAULT 0,
            host_sent INTEGER NOT NULL DEFAULT 0, host_delivered INTEGER NOT NULL DEFAULT 0,
            guest_id TEXT, guest_name TEXT, guest_ball INTEGER,
            guest_seen_ms INTEGER, guest_left INTEGER NOT NULL DEFAULT 0,
            guest_sent INTEGER NOT NULL DEFAULT 0, guest_delivered INTEGER NOT NULL DEFAULT 0) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS matches_waiting ON matches (created_ms) WHERE waiting = 1;
        CREATE TABLE IF NOT EXISTS events (
            match_id TEXT NOT NULL, sender INTEGER NOT NULL, seq INTEGER NOT NULL, body TEXT NOT NULL,
            PRIMARY KEY (match_id, sender, seq)) WITHOUT ROWID;
        """;

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteStatement> _statements = new(StringComparer.Ordinal);
    private const int MaxBatch = 256;
    private readonly ConcurrentQueue<WorkItem> _queue = new();

    // The writer sleeps on this when the queue is empty; the request that finds it asleep wakes it directly. (A
    // wake-up that went through the thread pool waited behind every queued request continuation under load.)
    private readonly SemaphoreSlim _wake = new(0);
    private int _asleep;
    private volatile bool _closed;
    private volatile bool _stopped;
    private SqliteTransaction? _transaction;
    private Thread? _worker;
    private Thread? _syncer;

    // Batches committed but not yet on the disk, oldest first; the syncer answers them after syncing the log.
    private readonly ConcurrentQueue<List<WorkItem>> _committed = new();
    private readonly SemaphoreSlim _committedSignal = new(0);
    private volatile bool _writerDone;
    private SafeFileHandle? _log;
    private Timer? _checkpoints;
    private SqliteConnection? _checkpointConnection;

    public SqliteGameStore(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
    }

    public string Path => _connection.DataSource;

    public Task InitializeAsync(CancellationToken cancellationToken)
    {
        var file = System.IO.Path.GetFullPath(_connection.DataSource);
        var directory = System.IO.Path.GetDirectoryName(file);
        if (directory is not null)
        {
            Hosting.PrivateFiles.EnsureFolder(directory);
        }
        // SQLite gives its -wal and -shm files the database file's permissions.
        Hosting.PrivateFiles.Ensure(file);
        Hosting.PrivateFiles.Restrict(file + "-wal");
        Hosting.PrivateFiles.Restrict(file + "-shm");
        _connection.Open();
        using var command = _connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
        _worker = new Thread(Work) { IsBackground = true, Name = "pinduel-sqlite" };
        _worker.Start();
        _syncer = new Thread(Sync) { IsBackground = true, Name = "pinduel-sync" };
        _syncer.Start();
        // Checkpoints copy the log into the database and sync the file: a second connection does that every
        // second without blocking the writer, instead of the writer stalling on it every thousand pages.
        _checkpointConnection = new SqliteConnection(_connection.ConnectionString);
        _checkpointConnection.Open();
        _checkpoints = new Timer(_ => Checkpoint("PASSIVE"), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        return Task.CompletedTask;
    }

    public Task CreateIdentityAsync(string identityId, string poolId, DateTimeOffset now) => Run(() =>
        Execute("INSERT OR IGNORE INTO identities (identity_id, pool_id, created_ms) VALUES ($i, $p, $t)",
            ("$i", identityId), ("$p", poolId), ("$t", now.ToUnixTimeMilliseconds())));

    public Task<bool> IdentityExistsAsync(string identityId) => Run(() =>
        Scalar("SELECT 1 FROM identities WHERE identity_id = $i", ("$i", identityId)) is not null);

    public Task<bool> ClaimUserAsync(string userId, string identityId) => Run(() =>
    {
        Execute("INSERT OR IGNORE INTO users (user_id, identity_id) VALUES ($u, $i)", ("$u", userId), ("$i", identityId));
        var owner = Scalar("SELECT identity_id FROM users WHERE user_id = $u", ("$u", userId)) as string;
        return owner == identityId;
    });

    public Task<StartOutcome> StartMatchmakingAsync(PlayerCard player, DateTimeOffset now, TimeSpan hostFreshFor)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        return Run(() =>
            {
                LeaveCurrentMatch(player.UserId);
                Execute("UPDATE matches SET waiting = 0 WHERE waiting = 1 AND host_seen_ms < $fresh",
                    ("$fresh", nowMs - (long)hostFreshFor.TotalMilliseconds));
                string? matchId = null;
                PlayerCard? host = null;
                using (var reader = Reader("""
                    SELECT match_id, host_id, host_name, host_ball FROM matches
                    WHERE waiting = 1 AND host_id <> $u ORDER BY created_ms LIMIT 1
                    """, ("$u", player.UserId)))
                {
                    if (reader.Read())
                    {
                        matchId = reader.GetString(0);
                        host = new PlayerCard(reader.GetString(1), reader.GetString(2), reader.GetInt32(3));
                    }
                }
                if (matchId is not null)
                {
                    Execute("""
                        UPDATE matches SET waiting = 0, guest_id = $u, guest_name = $n, guest_ball = $b, guest_seen_ms = $t
                        WHERE match_id = $m
                        """, ("$u", player.UserId), ("$n", player.Name), ("$b", player.Ball), ("$t", nowMs), ("$m", matchId));
                }
                else
                {
                    matchId = MatchIds.New();
                    Execute("""
                        INSERT INTO matches (match_id, created_ms, waiting, host_id, host_name, host_ball, host_seen_ms)
                        VALUES ($m, $t, 1, $u, $n, $b, $t)
                        """, ("$m", matchId), ("$t", nowMs), ("$u", player.UserId), ("$n", player.Name), ("$b", player.Ball));
                }
                Execute("UPDATE users SET match_id = $m WHERE user_id = $u", ("$m", matchId), ("$u", player.UserId));
                return new StartOutcome(matchId, host);
            });
    }

    public Task<CheckOutcome> CheckMatchmakingAsync(string matchId, string userId, DateTimeOffset now)
    {
        return Run(() =>
            {
                string hostId;
                bool hostLeft;
                PlayerCard? guest = null;
                using (var reader = Reader("""
                    SELECT host_id, host_left, guest_id, guest_name, guest_ball FROM matches WHERE match_id = $m
                    """, ("$m", matchId)))
                {
                    if (!reader.Read())
                    {
                        throw new MatchNotFoundException("No match has this matchId.");
                    }
                    hostId = reader.GetString(0);
                    hostLeft = reader.GetInt64(1) != 0;
                    if (!reader.IsDBNull(2))
                    {
                        guest = new PlayerCard(reader.GetString(2), reader.GetString(3), reader.GetInt32(4));
                    }
                }
                if (hostId != userId)
                {
                    throw new AccessDeniedException("Only the host of a match may check it for a guest.");
                }
                if (hostLeft)
                {
                    return new CheckOutcome(null);
                }
                // A host that comes back after a silence is matchable again.
                Execute("UPDATE matches SET host_seen_ms = $t, waiting = CASE WHEN guest_id IS NULL THEN 1 ELSE 0 END WHERE match_id = $m",
                    ("$t", now.ToUnixTimeMilliseconds()), ("$m", matchId));
                return new CheckOutcome(guest);
            });
    }

    public Task CancelAsync(string userId, DateTimeOffset now) => Run(() =>
    {
        LeaveCurrentMatch(userId);
        return 0;
    });

    public Task<SendOutcome> SendEventsAsync(string matchId, string userId, bool isGuest, IReadOnlyList<string> events,
        long? firstEventId, DateTimeOffset now, TimeSpan goneAfter, int maxPending)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        var (side, other) = isGuest ? ("guest", "host") : ("host", "guest");
        return Run(() =>
        {
            var fresh = events;
            if (firstEventId is { } first
                && Scalar($"SELECT {side}_sent FROM matches WHERE match_id = $m AND {side}_id = $u", ("$m", matchId), ("$u", userId)) is long stored)
            {
                fresh = NewEvents(events, first, stored);
            }
            // The usual case in one statement; when it matches nothing, find out why without writing.
            using (var reader = Reader($"""
                UPDATE matches SET {side}_sent = {side}_sent + $n, {side}_seen_ms = $t
                WHERE match_id = $m AND {side}_id = $u AND {side}_left = 0 AND guest_id IS NOT NULL
                  AND {side}_sent - {side}_delivered + $n <= $max
                RETURNING {side}_sent, {other}_left, {other}_seen_ms
                """, ("$n", fresh.Count), ("$t", nowMs), ("$m", matchId), ("$u", userId), ("$max", maxPending)))
            {
                if (reader.Read())
                {
                    var sent = reader.GetInt64(0);
                    var opponent = new Side("", reader.GetInt64(1) != 0, reader.GetInt64(2), 0, 0);
                    reader.Close();
                    if (fresh.Count > 0)
                    {
                        InsertEvents(matchId, isGuest ? 1 : 0, sent - fresh.Count, fresh);
                    }
                    return new SendOutcome(opponent.IsOn(nowMs, goneAfter), sent);
                }
            }
            var row = ReadSides(matchId, userId, isGuest);
            if (row.Self.Left || row.Opponent is null)
            {
                return new SendOutcome(false, row.Self.Sent);
            }
            throw new InvalidRequestException(
                $"More than {maxPending} events would wait for the opponent; the opponent is not fetching them.");
        });
    }

    /// <summary>The events of a batch that the side has not stored yet, given the id of its first event.</summary>
    internal static IReadOnlyList<string> NewEvents(IReadOnlyList<string> events, long firstEventId, long stored)
    {
        if (firstEventId < 1 || firstEventId - 1 > stored)
        {
            throw new InvalidRequestException(
                $"\"firstEventId\" is {firstEventId}, but {stored} events of this side are stored: the next one is {stored + 1}.");
        }
        var known = stored - (firstEventId - 1);
        return known == 0 ? events : known >= events.Count ? [] : events.Skip((int)known).ToList();
    }

    public Task<ReceiveOutcome> ReceiveEventsAsync(string matchId, string userId, bool isGuest, string? opponentId,
        long? ackEventId, DateTimeOffset now, TimeSpan goneAfter, int maxEvents)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        var (side, other) = isGuest ? ("guest", "host") : ("host", "guest");
        return Run(() =>
        {
            // Acknowledged: the cursor moves to what the caller says it has. Not acknowledged (an older client): it
            // moves over what this answer hands out. Either way the rows up to it are deleted in this transaction.
            var cursor = ackEventId is null
                ? $"MIN({other}_sent, {other}_delivered + $max)"
                : $"MAX({other}_delivered, MIN({other}_sent, $ack))";
            long delivered;
            Side opponent;
            using (var reader = Reader($"""
                UPDATE matches SET {other}_delivered = {cursor}, {side}_seen_ms = $t
                WHERE match_id = $m AND {side}_id = $u AND {side}_left = 0 AND guest_id IS NOT NULL
                  AND ($o = '' OR {other}_id = $o)
                RETURNING {other}_delivered, {other}_left, {other}_seen_ms, {other}_sent
                """, ("$max", maxEvents), ("$ack", ackEventId ?? 0), ("$t", nowMs), ("$m", matchId), ("$u", userId),
                ("$o", opponentId ?? "")))
            {
                if (!reader.Read())
                {
                    reader.Close();
                    return Diagnose();
                }
                delivered = reader.GetInt64(0);
                opponent = new Side("", reader.GetInt64(1) != 0, reader.GetInt64(2), reader.GetInt64(3), delivered);
            }
            var sender = isGuest ? 0 : 1;
            var events = new List<string>();
            var first = delivered + 1;
            if (ackEventId is null)
            {
                first = 0;
                using (var reader = Reader("SELECT seq, body FROM events WHERE match_id = $m AND sender = $s AND seq <= $d ORDER BY seq",
                    ("$m", matchId), ("$s", sender), ("$d", delivered)))
                {
                    while (reader.Read())
                    {
                        first = first == 0 ? reader.GetInt64(0) : first;
                        events.Add(reader.GetString(1));
                    }
                }
                first = first == 0 ? delivered + 1 : first;
            }
            if (events.Count > 0 || ackEventId is not null)
            {
                Execute("DELETE FROM events WHERE match_id = $m AND sender = $s AND seq <= $d",
                    ("$m", matchId), ("$s", sender), ("$d", delivered));
            }
            if (ackEventId is not null && opponent.Sent > delivered)
            {
                using var reader = Reader("SELECT body FROM events WHERE match_id = $m AND sender = $s AND seq > $d ORDER BY seq LIMIT $max",
                    ("$m", matchId), ("$s", sender), ("$d", delivered), ("$max", maxEvents));
                while (reader.Read())
                {
                    events.Add(reader.GetString(0));
                }
            }
            return new ReceiveOutcome(events, opponent.IsOn(nowMs, goneAfter), first);
        });

        ReceiveOutcome Diagnose()
        {
            var row = ReadSides(matchId, userId, isGuest);
            if (row.Opponent is null)
            {
                return new ReceiveOutcome([], false);
            }
            if (!string.IsNullOrEmpty(opponentId) && opponentId != row.Opponent.UserId)
            {
                throw new AccessDeniedException("opponentId is not the opponent in this match.");
            }
            return new ReceiveOutcome([], false);
        }
    }

    public Task SetTrophiesAsync(string userId, string name, int trophies, DateTimeOffset now) => Run(() =>
        Execute("UPDATE users SET name = $n, trophies = $t, trophies_ms = $ms WHERE user_id = $u",
            ("$n", name), ("$t", trophies), ("$ms", now.ToUnixTimeMilliseconds()), ("$u", userId)));

    public Task<IReadOnlyList<RankingEntry>> GetRankingAsync(string userId, int size) => Run<IReadOnlyList<RankingEntry>>(() =>
    {
        var entries = new List<RankingEntry>(size);
        using (var reader = Reader("""
            SELECT user_id, name, trophies FROM users WHERE trophies IS NOT NULL
            ORDER BY trophies DESC, user_id LIMIT $n
            """, ("$n", size)))
        {
            while (reader.Read())
            {
                entries.Add(new RankingEntry(reader.GetString(0), entries.Count + 1, reader.GetString(1), reader.GetInt32(2)));
            }
        }
        if (size > 0 && entries.All(e => e.UserId != userId))
        {
            RankingEntry? own = null;
            using (var reader = Reader("SELECT name, trophies FROM users WHERE user_id = $u AND trophies IS NOT NULL", ("$u", userId)))
            {
                if (reader.Read())
                {
                    own = new RankingEntry(userId, 0, reader.GetString(0), reader.GetInt32(1));
                }
            }
            if (own is not null)
            {
                var ahead = (long)Scalar("""
                    SELECT COUNT(*) FROM users WHERE trophies > $t OR (trophies = $t AND user_id < $u)
                    """, ("$t", own.Trophies), ("$u", userId))!;
                if (entries.Count == size)
                {
                    entries.RemoveAt(size - 1);
                }
                entries.Add(own with { Position = ahead + 1 });
            }
        }
        return entries;
    });

    public Task PurgeAsync(DateTimeOffset before) => Run(() =>
    {
        var cutoff = ("$c", (object)before.ToUnixTimeMilliseconds());
        Execute("""
            DELETE FROM events WHERE match_id IN (SELECT match_id FROM matches
                WHERE host_seen_ms < $c AND COALESCE(guest_seen_ms, 0) < $c)
            """, cutoff);
        return Execute("DELETE FROM matches WHERE host_seen_ms < $c AND COALESCE(guest_seen_ms, 0) < $c", cutoff);
    });

    public ValueTask DisposeAsync()
    {
        _closed = true;
        _wake.Release();
        _worker?.Join();
        _syncer?.Join();
        _log?.Dispose();
        if (_checkpoints is not null)
        {
            using var stopped = new ManualResetEvent(false);
            _checkpoints.Dispose(stopped);
            stopped.WaitOne();
            Checkpoint("TRUNCATE");
            _checkpointConnection?.Dispose();
        }
        foreach (var statement in _statements.Values)
        {
            statement.Dispose();
        }
        _statements.Clear();
        _connection.Dispose();
        _wake.Dispose();
        _committedSignal.Dispose();
        return ValueTask.CompletedTask;
    }

    private sealed record Side(string UserId, bool Left, long SeenMs, long Sent, long Delivered)
    {
        public bool IsOn(long nowMs, TimeSpan goneAfter) => !Left && nowMs - SeenMs <= (long)goneAfter.TotalMilliseconds;
    }

    private sealed record Sides(Side Self, Side? Opponent);

    private Sides ReadSides(string matchId, string userId, bool isGuest)
    {
        using var reader = Reader("""
            SELECT host_id, host_left, host_seen_ms, host_sent, host_delivered,
                   guest_id, guest_left, guest_seen_ms, guest_sent, guest_delivered
            FROM matches WHERE match_id = $m
            """, ("$m", matchId));
        if (!reader.Read())
        {
            throw new MatchNotFoundException("No match has this matchId.");
        }
        var host = new Side(reader.GetString(0), reader.GetInt64(1) != 0, reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4));
        var guest = reader.IsDBNull(5) ? null
            : new Side(reader.GetString(5), reader.GetInt64(6) != 0, reader.GetInt64(7), reader.GetInt64(8), reader.GetInt64(9));
        var self = isGuest ? guest : host;
        if (self is null || self.UserId != userId)
        {
            throw new AccessDeniedException(isGuest
                ? "userId is not the guest of this match."
                : "userId is not the host of this match.");
        }
        return new Sides(self, isGuest ? host : guest);
    }

    private readonly Dictionary<int, string> _insertSql = [];

    // One statement for the whole batch: rows ($m, $s, first + 1, event 0), ($m, $s, first + 2, event 1), …
    private void InsertEvents(string matchId, int sender, long first, IReadOnlyList<string> events)
    {
        if (!_insertSql.TryGetValue(events.Count, out var sql))
        {
            sql = "INSERT INTO events (match_id, sender, seq, body) VALUES "
                + string.Join(", ", Enumerable.Range(0, events.Count).Select(i => $"($m, $s, $q + {i + 1}, $b{i})"));
            _insertSql[events.Count] = sql;
        }
        var parameters = new (string, object)[events.Count + 3];
        parameters[0] = ("$m", matchId);
        parameters[1] = ("$s", sender);
        parameters[2] = ("$q", first);
        for (var i = 0; i < events.Count; i++)
        {
            parameters[i + 3] = ("$b" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), events[i]);
        }
        Execute(sql, parameters);
    }

    private void LeaveCurrentMatch(string userId)
    {
        if (Scalar("SELECT match_id FROM users WHERE user_id = $u", ("$u", userId)) is not string matchId)
        {
            return;
        }
        Execute("""
            UPDATE matches SET waiting = 0,
                host_left = CASE WHEN host_id = $u THEN 1 ELSE host_left END,
                guest_left = CASE WHEN guest_id = $u THEN 1 ELSE guest_left END
            WHERE match_id = $m
            """, ("$u", userId), ("$m", matchId));
        Execute("UPDATE users SET match_id = NULL WHERE user_id = $u", ("$u", userId));
    }

    private void Checkpoint(string mode)
    {
        lock (_checkpointConnection!)
        {
            try
            {
                using var command = _checkpointConnection.CreateCommand();
                command.CommandText = $"PRAGMA wal_checkpoint({mode})";
                command.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Console.Error.WriteLine("SQLite checkpoint failed: " + e.Message);
            }
        }
    }

    private abstract class WorkItem
    {
        public abstract void Run();

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class WorkItem<T>(Func<T> work) : WorkItem
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public override void Run()
        {
            try
            {
                _result = work();
            }
            catch (FunctionException e)
            {
                _error = e;
                throw;
            }
        }

        public override void Complete()
        {
            if (_error is not null)
            {
                _done.TrySetException(_error);
            }
            else
            {
                _done.TrySetResult(_result!);
            }
        }

        public override void Fail(Exception error) => _done.TrySetException(error);
    }

    private Task<T> Run<T>(Func<T> work)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        var item = new WorkItem<T>(work);
        _queue.Enqueue(item);
        if (_stopped)
        {
            FailQueued();
        }
        else if (Interlocked.CompareExchange(ref _asleep, 0, 1) == 1)
        {
            _wake.Release();
        }
        return item.Task;
    }

    /// <summary>Waits until work is queued; false once the store is closed and the queue drained.</summary>
    private bool WaitForWork()
    {
        while (_queue.IsEmpty)
        {
            if (_closed)
            {
                return false;
            }
            // A short spin catches the next request of a busy host without a sleep and a wake-up.
            var spin = new SpinWait();
            while (_queue.IsEmpty && !spin.NextSpinWillYield)
            {
                spin.SpinOnce();
            }
            if (!_queue.IsEmpty)
            {
                break;
            }
            Volatile.Write(ref _asleep, 1);
            if (!_queue.IsEmpty && !_closed && Interlocked.CompareExchange(ref _asleep, 0, 1) == 1)
            {
                break;
            }
            // Either nothing is queued, or a request took the flag and releases: the wait returns at once then.
            _wake.Wait();
        }
        return true;
    }

    private void Work()
    {
        while (WaitForWork())
        {
            var batch = new List<WorkItem>();
            try
            {
                _transaction = _connection.BeginTransaction();
                while (batch.Count < MaxBatch && _queue.TryDequeue(out var item))
                {
                    batch.Add(item);
                    try
                    {
                        item.Run();
                    }
                    catch (FunctionException)
                    {
                        // Every refusal is decided before its operation writes anything, so the batch goes on.
                    }
                }
                _transaction.Commit();
                _committed.Enqueue(batch);
                _committedSignal.Release();
            }
            catch (Exception e)
            {
                // A fault of the database: nothing of this batch is kept, and every request in it is told.
                try
                {
                    _transaction?.Rollback();
                }
                catch (SqliteException)
                {
                }
                foreach (var item in batch)
                {
                    item.Fail(e);
                }
            }
            finally
            {
                _transaction?.Dispose();
                _transaction = null;
            }
        }
        _stopped = true;
        FailQueued();
        _writerDone = true;
        _committedSignal.Release();
    }

    /// <summary>Syncs the log once for every batch committed meanwhile, then lets their answers go, in commit order.</summary>
    private void Sync()
    {
        var ready = new List<List<WorkItem>>();
        while (true)
        {
            var finished = _writerDone;
            ready.Clear();
            while (_committed.TryDequeue(out var batch))
            {
                ready.Add(batch);
            }
            if (ready.Count == 0)
            {
                if (finished)
                {
                    return;
                }
                _committedSignal.Wait();
                continue;
            }
            Exception? failure = null;
            try
            {
                SyncLog();
            }
            catch (IOException e)
            {
                failure = e;
            }
            foreach (var batch in ready)
            {
                foreach (var item in batch)
                {
                    if (failure is null)
                    {
                        item.Complete();
                    }
                    else
                    {
                        item.Fail(failure);
                    }
                }
            }
        }
    }

    // The log file stays the same file while the store's connections are open: SQLite rewrites it from the start
    // after a checkpoint, and removes it only when the last connection closes.
    private void SyncLog()
    {
        if (_log is null)
        {
            var path = System.IO.Path.GetFullPath(_connection.DataSource) + "-wal";
            if (!File.Exists(path))
            {
                return;
            }
            _log = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        RandomAccess.FlushToDisk(_log);
    }

    // A request that raced with closing the store is refused rather than left waiting for ever.
    private void FailQueued()
    {
        while (_queue.TryDequeue(out var item))
        {
            item.Fail(new ObjectDisposedException(nameof(SqliteGameStore)));
        }
    }

    private SqliteStatement Statement(string sql)
    {
        if (!_statements.TryGetValue(sql, out var statement))
        {
            statement = new SqliteStatement(_connection.Handle!, sql);
            _statements[sql] = statement;
        }
        return statement;
    }

    private int Execute(string sql, params (string, object)[] parameters)
    {
        var statement = Statement(sql);
        using var rows = statement.Run(parameters);
        while (rows.Read())
        {
        }
        return statement.Changes;
    }

    private object? Scalar(string sql, params (string, object)[] parameters)
    {
        using var rows = Statement(sql).Run(parameters);
        return rows.Read() ? rows.GetValue(0) : null;
    }

    private SqliteStatement.Rows Reader(string sql, params (string, object)[] parameters) => Statement(sql).Run(parameters);
}
