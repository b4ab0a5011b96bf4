using System.Collections.Concurrent;
using Microsoft.Win32.SafeHandles;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using PinDuel.Backend.Functions;

namespace PinDuel.Backend.Store;

/// <summary>
/// The embedded store: one SQLite file in WAL mode, used by one thread of its own. SQLite serialises writers
/// anyway; here requests queue without holding a thread each, and the thread runs whatever has queued in one
/// transaction, which turns a thousand small commits into a few large ones. A refusal is decided before its
/// request writes anything, so it never spoils the batch. Answers leave only after their transaction committed and
/// reached the disk: syncing threads sync the log file after each commit and only then answer the batch, while
/// the writer runs the next one. (SQLite's own synchronous FULL syncs on the writer, which then waits for the disk
/// at every batch; NORMAL alone would lose the last acknowledged commits on a power cut or a crash of the machine.)
/// Matches being played are held in memory (<see cref="LiveMatch"/>): polls never wait for the writer, and a send
/// writes one row of the event log.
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
        CREATE TABLE IF NOT EXISTS event_log (
            id INTEGER PRIMARY KEY, match_id TEXT NOT NULL, sender INTEGER NOT NULL, first_seq INTEGER NOT NULL,
            bodies TEXT NOT NULL);
        """;

    // Files of earlier versions kept one row per event under (match, side, number); the log takes them as rows of one.
    private const string Migration = """
        INSERT INTO event_log (match_id, sender, first_seq, bodies)
            SELECT match_id, sender, seq, '[' || body || ']' FROM events ORDER BY match_id, sender, seq;
        DROP TABLE events;
        """;

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteStatement> _statements = new(StringComparer.Ordinal);
    private const int MaxBatch = 256;
    private readonly ConcurrentQueue<WorkItem> _queue = new();

    // Matches with both players, by id: added and removed by the writer only, read by every request.
    private readonly ConcurrentDictionary<string, LiveMatch> _live = new(StringComparer.Ordinal);
    private Timer? _flushes;

    // The writer sleeps on this when the queue is empty; the request that finds it asleep wakes it directly. (A
    // wake-up that went through the thread pool waited behind every queued request continuation under load.)
    private readonly WakeSignal _wake = new();
    private int _asleep;
    private volatile bool _closed;
    private volatile bool _stopped;
    private SqliteTransaction? _transaction;
    private Thread? _worker;
    private Thread[] _syncers = [];

    // A synced group's answers are written by the syncer and, for a large group, by helpers beside it: one thread
    // writing sixty answers in turn kept the last one waiting as long as a sync, and the thread from syncing again.
    private const int Answerers = 3;
    private const int AnswersPerThread = 8;
    private readonly ConcurrentQueue<WorkItem> _answers = new();
    private readonly WakeSignal _answerWake = new();
    private Thread[] _answerers = [];
    private volatile bool _answersClosed;

    // Batches committed but not yet on the disk, oldest first; the syncer answers them after syncing the log.
    // Each sync covers what was committed when it began, so a batch committed during a sync need not wait for it
    // to end: another thread syncs again at once.
    private const int Syncers = 2;
    private readonly Queue<(long Commit, long CommittedAt, List<WorkItem> Batch)> _committed = new();
    private readonly object _committedLock = new();
    private readonly Lock _logLock = new();
    private long _commits;
    private long _covered;
    private bool _writerDone;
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
        using (var transaction = _connection.BeginTransaction())
        {
            command.Transaction = transaction;
            command.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'events'";
            if (command.ExecuteScalar() is not null)
            {
                command.CommandText = Migration;
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        ReadLog();
        _worker = new Thread(Work) { IsBackground = true, Name = "pinduel-sqlite" };
        _worker.Start();
        _syncers = Enumerable.Range(0, Syncers).Select(_ => new Thread(Sync) { IsBackground = true, Name = "pinduel-sync" }).ToArray();
        foreach (var syncer in _syncers)
        {
            syncer.Start();
        }
        _answerers = Enumerable.Range(0, Answerers).Select(_ => new Thread(Answering) { IsBackground = true, Name = "pinduel-answer" }).ToArray();
        foreach (var answerer in _answerers)
        {
            answerer.Start();
        }
        // Checkpoints copy the log into the database and sync the file: a second connection does that every
        // second without blocking the writer, instead of the writer stalling on it every thousand pages.
        _checkpointConnection = new SqliteConnection(_connection.ConnectionString);
        _checkpointConnection.Open();
        // A connection opens the log only with its first read: until then a checkpoint through it copies nothing, and
        // the writer's catch-up copied a whole second of frames, holding the sends for up to 29 ms.
        using (var read = _checkpointConnection.CreateCommand())
        {
            read.CommandText = "SELECT COUNT(*) FROM sqlite_master";
            _ = read.ExecuteScalar();
        }
        _checkpoints = new Timer(_ => CheckpointInBackground(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        // Cursors and presence of the held matches reach the table once a second, not with every poll.
        _flushes = new Timer(_ => QueueOnWriter(BeginFlush), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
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
                if (_live.TryGetValue(matchId, out var held))
                {
                    lock (held)
                    {
                        held.Host.SeenMs = Math.Max(held.Host.SeenMs, now.ToUnixTimeMilliseconds());
                    }
                }
                return new CheckOutcome(guest);
            });
    }

    public Task CancelAsync(string userId, DateTimeOffset now) => Run(() =>
    {
        LeaveCurrentMatch(userId);
        return 0;
    });

    public async Task<SendOutcome> SendEventsAsync(string matchId, string userId, bool isGuest, IReadOnlyList<string> events,
        long? firstEventId, DateTimeOffset now, TimeSpan goneAfter, int maxPending)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        while (true)
        {
            var (match, stored) = await LiveOrStoredAsync(matchId,
                () => SendStored(matchId, userId, isGuest, events, firstEventId));
            if (match is null)
            {
                return stored!;
            }
            Task written;
            SendOutcome outcome;
            lock (match)
            {
                if (match.Gone)
                {
                    continue;
                }
                var self = OwnSide(match, userId, isGuest);
                var fresh = firstEventId is { } first ? NewEvents(events, first, self.Sent) : events;
                if (self.Left)
                {
                    fresh = [];
                }
                else if (self.Sent - self.Delivered + fresh.Count > maxPending)
                {
                    throw TooManyWaiting(maxPending);
                }
                else
                {
                    self.Sent += fresh.Count;
                    self.Waiting.AddRange(fresh);
                    self.SeenMs = nowMs;
                    match.Dirty = true;
                }
                outcome = new SendOutcome(!self.Left && match.Side(!isGuest).IsOn(nowMs, goneAfter), self.Sent);
                // Queued under the lock, so that the writer gets a side's events in the order of their numbers.
                written = Enqueue(new EventsWrite(this, match, isGuest, self.Sent - fresh.Count, fresh));
            }
            // A batch with nothing new waits too: what it is told is stored may still be on its way to the disk.
            await written;
            return outcome;
        }
    }

    public async Task<ReceiveOutcome> ReceiveEventsAsync(string matchId, string userId, bool isGuest, string? opponentId,
        long? ackEventId, DateTimeOffset now, TimeSpan goneAfter, int maxEvents)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        while (true)
        {
            var (match, stored) = await LiveOrStoredAsync(matchId,
                () => ReceiveStored(matchId, userId, isGuest, opponentId));
            if (match is null)
            {
                return stored!;
            }
            Task? written = null;
            ReceiveOutcome outcome;
            lock (match)
            {
                if (match.Gone)
                {
                    continue;
                }
                var self = OwnSide(match, userId, isGuest);
                var other = match.Side(!isGuest);
                if (!string.IsNullOrEmpty(opponentId) && opponentId != other.UserId)
                {
                    throw new AccessDeniedException("opponentId is not the opponent in this match.");
                }
                if (self.Left)
                {
                    return new ReceiveOutcome([], false);
                }
                // Only events on the disk are handed out, so that none the opponent has seen is lost in a crash.
                var cursor = ackEventId is { } ack
                    ? Math.Max(other.Delivered, Math.Min(other.Durable, ack))
                    : Math.Min(other.Durable, other.Delivered + maxEvents);
                var moved = (int)(cursor - other.Delivered);
                List<string> events;
                long first;
                if (ackEventId is null)
                {
                    events = other.Waiting.GetRange(0, moved);
                    first = other.Delivered + 1;
                }
                else
                {
                    var ready = (int)Math.Min(maxEvents, other.Durable - cursor);
                    events = ready > 0 ? other.Waiting.GetRange(moved, ready) : [];
                    first = cursor + 1;
                }
                other.Waiting.RemoveRange(0, moved);
                other.Delivered = cursor;
                self.SeenMs = nowMs;
                match.Dirty = true;
                outcome = new ReceiveOutcome(events, other.IsOn(nowMs, goneAfter), first);
                if (ackEventId is null && moved > 0)
                {
                    // An older client is handed each event once: the moved cursor is on the disk before it hears of them.
                    written = Run(() => FlushMatch(match));
                }
            }
            if (written is not null)
            {
                await written;
            }
            return outcome;
        }
    }

    private static LiveSide OwnSide(LiveMatch match, string userId, bool isGuest)
    {
        var side = match.Side(isGuest);
        return side.UserId == userId ? side : throw NotThisSide(isGuest);
    }

    private static AccessDeniedException NotThisSide(bool isGuest) => new(isGuest
        ? "userId is not the guest of this match."
        : "userId is not the host of this match.");

    private static InvalidRequestException TooManyWaiting(int maxPending) =>
        new($"More than {maxPending} events would wait for the opponent; the opponent is not fetching them.");

    /// <summary>
    /// The match as held in memory, loaded from the table on first use once it has both players; otherwise (no such
    /// match, no guest yet) <paramref name="stored"/> answers from the table in the same turn of the writer.
    /// </summary>
    private Task<(LiveMatch? Live, T? Stored)> LiveOrStoredAsync<T>(string matchId, Func<T> stored) =>
        _live.TryGetValue(matchId, out var held)
            ? Task.FromResult<(LiveMatch?, T?)>((held, default))
            : Run<(LiveMatch?, T?)>(() => LoadLive(matchId) is { } live ? (live, default) : (null, stored()));

    private LiveMatch? LoadLive(string matchId)
    {
        if (_live.TryGetValue(matchId, out var held))
        {
            return held;
        }
        string hostId, guestId;
        bool hostLeft, guestLeft;
        long hostSeen, hostSent, hostDelivered, guestSeen, guestSent, guestDelivered;
        using (var reader = Reader("""
            SELECT host_id, host_left, host_seen_ms, host_sent, host_delivered,
                   guest_id, guest_left, guest_seen_ms, guest_sent, guest_delivered
            FROM matches WHERE match_id = $m
            """, ("$m", matchId)))
        {
            if (!reader.Read() || reader.IsDBNull(5))
            {
                return null;
            }
            (hostId, hostLeft, hostSeen, hostSent, hostDelivered) =
                (reader.GetString(0), reader.GetInt64(1) != 0, reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4));
            (guestId, guestLeft, guestSeen, guestSent, guestDelivered) = (reader.GetString(5), reader.GetInt64(6) != 0,
                reader.IsDBNull(7) ? 0 : reader.GetInt64(7), reader.GetInt64(8), reader.GetInt64(9));
        }
        var match = new LiveMatch(matchId,
            LoadSide(matchId, 0, hostId, hostLeft, hostSeen, hostSent, hostDelivered),
            LoadSide(matchId, 1, guestId, guestLeft, guestSeen, guestSent, guestDelivered));
        _live[matchId] = match;
        return match;
    }

    // The count in the table may lag behind the log written before it (it is written a second later): the log says.
    private LiveSide LoadSide(string matchId, int sender, string userId, bool left, long seenMs, long sent, long delivered)
    {
        var waiting = new List<string>();
        var rows = new Queue<(long, long)>();
        var last = delivered;
        var highest = delivered;
        var gap = false;
        if (_recovered.Remove((matchId, sender), out var logged))
        {
            foreach (var (row, first, bodies) in logged)
            {
                rows.Enqueue((row, first + bodies.Count - 1));
                highest = Math.Max(highest, first + bodies.Count - 1);
                gap |= first > last + 1;
                for (var i = (int)Math.Max(0, last + 1 - first); !gap && i < bodies.Count; i++)
                {
                    waiting.Add(bodies[i]);
                    last++;
                }
            }
        }
        sent = Math.Max(sent, highest);
        if (gap || last != sent)
        {
            // Events missing from the log (a damaged file): numbering goes on after them rather than handing out wrong ids.
            waiting.Clear();
            delivered = sent;
        }
        var side = new LiveSide(userId, left, seenMs, sent, delivered, waiting);
        foreach (var row in rows)
        {
            side.Rows.Enqueue(row);
        }
        return side;
    }

    // The log rows of every match at start, by match and side: a match is read from them when it is first used. The log
    // holds only events not yet acknowledged, so this is small; reading it once spares the log an index.
    private readonly Dictionary<(string MatchId, int Sender), List<(long Row, long First, List<string> Bodies)>> _recovered = [];

    private void ReadLog()
    {
        _recovered.Clear();
        using (var reader = Reader("SELECT id, match_id, sender, first_seq, bodies FROM event_log ORDER BY id"))
        {
            while (reader.Read())
            {
                var key = (reader.GetString(1), reader.GetInt32(2));
                if (!_recovered.TryGetValue(key, out var rows))
                {
                    _recovered[key] = rows = [];
                }
                rows.Add((reader.GetInt64(0), reader.GetInt64(3), SplitBodies(reader.GetString(4))));
            }
        }
        // Never back: ids of rows still to be deleted must not be handed out again.
        _nextLogId = Math.Max(_nextLogId, (Scalar("SELECT MAX(id) FROM event_log") as long? ?? 0) + 1);
    }

    // A row that is not an array of objects (a damaged file) gives no events: the side's numbering then goes on after it.
    private static List<string> SplitBodies(string bodies)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(bodies);
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Array
                && document.RootElement.EnumerateArray().All(e => e.ValueKind == System.Text.Json.JsonValueKind.Object)
                ? document.RootElement.EnumerateArray().Select(e => e.GetRawText()).ToList()
                : [];
        }
        catch (System.Text.Json.JsonException)
        {
            return [];
        }
    }

    /// <summary>Writes a held match's cursors and presence to the table and deletes the acknowledged events (writer thread).</summary>
    private bool FlushMatch(LiveMatch match)
    {
        long hostDelivered, hostSeen, guestDelivered, guestSeen;
        lock (match)
        {
            if (!match.Dirty || match.Gone)
            {
                return false;
            }
            match.Dirty = false;
            (hostDelivered, hostSeen, guestDelivered, guestSeen) =
                (match.Host.Delivered, match.Host.SeenMs, match.Guest.Delivered, match.Guest.SeenMs);
        }
        Execute("""
            UPDATE matches SET host_sent = MAX(host_sent, $hs), host_delivered = MAX(host_delivered, $hd),
                host_seen_ms = MAX(host_seen_ms, $ht), guest_sent = MAX(guest_sent, $gs),
                guest_delivered = MAX(guest_delivered, $gd), guest_seen_ms = MAX(COALESCE(guest_seen_ms, 0), $gt)
            WHERE match_id = $m
            """, ("$hs", match.Host.Logged), ("$hd", hostDelivered), ("$ht", hostSeen),
            ("$gs", match.Guest.Logged), ("$gd", guestDelivered), ("$gt", guestSeen), ("$m", match.MatchId));
        foreach (var (side, delivered) in ((LiveSide, long)[])[(match.Host, hostDelivered), (match.Guest, guestDelivered)])
        {
            while (side.Rows.TryPeek(out var row) && row.Last <= delivered)
            {
                _acknowledged.Add(side.Rows.Dequeue().Row);
            }
        }
        return true;
    }

    // The once-a-second write of the cursors goes a few matches at a time with the batches that follow, as do the
    // deletes: written in one go they held the sends of that moment for up to 35 ms at 1,000 players (and the
    // deletes after a backlog up to 69 ms). Each batch gives them at most this long, and at least one match and one
    // run of rows; the writer keeps going while any is left, with no sends queued too.
    private static readonly long HouseworkTicks = System.Diagnostics.Stopwatch.Frequency / 4000;
    private const int DeletesPerStatement = 64;
    private readonly Queue<LiveMatch> _toFlush = new();

    private bool HasHousework => _toFlush.Count > 0 || _deletions.Count > 0;

    private void BeginFlush()
    {
        if (_toFlush.Count > 0)
        {
            return;
        }
        foreach (var match in _live.Values)
        {
            _toFlush.Enqueue(match);
        }
    }

    /// <summary>Writes queued cursors and deletes acknowledged rows until the batch's share of time is spent (writer).</summary>
    private void DoHousework()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var deadline = start + HouseworkTicks;
        var wrote = false;
        var inRound = _toFlush.Count > 0;
        while (_toFlush.TryDequeue(out var match))
        {
            wrote |= FlushMatch(match);
            if (wrote && System.Diagnostics.Stopwatch.GetTimestamp() >= deadline)
            {
                break;
            }
        }
        _roundDone |= inRound && _toFlush.Count == 0;
        var deletes = System.Diagnostics.Stopwatch.GetTimestamp();
        CountHousework(ref _stats.LongestCursors, deletes - start);
        DeleteAcknowledged(deadline);
        CountHousework(ref _stats.LongestDeletes, System.Diagnostics.Stopwatch.GetTimestamp() - deletes);
    }

    private void FlushLive()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var match in _live.Values)
        {
            _ = FlushMatch(match);
        }
        _toFlush.Clear();
        _roundDone = true;
        CountHousework(ref _stats.LongestCursors, System.Diagnostics.Stopwatch.GetTimestamp() - start);
    }

    // Acknowledged rows are deleted with the batches that follow the write of their cursors, as runs of consecutive
    // ids in statements of at most 64 rows, for as long as a batch's share of housework allows (see above), rather
    // than one statement per row inside the flush: a flat-out second acknowledges ten to thirty thousand rows, and
    // deleting them in one go held every send of that moment for up to a fifth of a second. The writer goes on with
    // them between sends, so they keep up with any rate the writer can take. A row whose delete is still to come is
    // harmless: read again at a start, its events are skipped as delivered.
    // Acknowledged rows become runs only once a round of cursor writes is over: by then every match's acknowledgements
    // of the last second are in, and the rows, numbered in the order they came, form long runs that free whole pages.
    // Taken after each batch, the acknowledgements of the few matches written in it were single rows all over the last
    // second's pages, each delete rewriting a page into the log: at 1,000 players a commit wrote about 14 pages for the
    // 5 pages of its new rows.
    private readonly List<long> _acknowledged = [];
    private readonly LinkedList<(long From, long To)> _deletions = new();
    private long _pendingDeletes;
    private bool _roundDone;

    /// <summary>
    /// After a round of cursor writes (or when <paramref name="now"/>), the rows acknowledged in it join the deletions;
    /// called after a commit, so their cursors are in the file.
    /// </summary>
    private void QueueDeletions(bool now = false)
    {
        if (!(now || _roundDone))
        {
            return;
        }
        _roundDone = false;
        if (_acknowledged.Count == 0)
        {
            return;
        }
        _acknowledged.Sort();
        var from = _acknowledged[0];
        var to = from;
        foreach (var id in _acknowledged.Skip(1))
        {
            // A row read again after a failed write may be acknowledged twice.
            if (id == to)
            {
                continue;
            }
            if (id != to + 1)
            {
                Delete(from, to);
                from = id;
            }
            to = id;
        }
        Delete(from, to);
        _acknowledged.Clear();

        void Delete(long first, long last)
        {
            _deletions.AddLast((first, last));
            _pendingDeletes += last - first + 1;
        }
    }

    /// <summary>Deletes runs of acknowledged rows, a statement at least, until the deadline (a stopwatch timestamp).</summary>
    private void DeleteAcknowledged(long deadline)
    {
        var once = true;
        while (_deletions.First is { } first && (once || System.Diagnostics.Stopwatch.GetTimestamp() < deadline))
        {
            once = false;
            var (from, to) = first.Value;
            var end = Math.Min(to, from + DeletesPerStatement - 1);
            Execute("DELETE FROM event_log WHERE id >= $a AND id <= $b", ("$a", from), ("$b", end));
            _pendingDeletes -= end - from + 1;
            _deletions.RemoveFirst();
            if (end < to)
            {
                _deletions.AddFirst((end + 1, to));
            }
        }
    }

    /// <summary>
    /// Forgets every held match (writer thread): after a failed write memory may be ahead of the table. They are read
    /// again from the log as it is now.
    /// </summary>
    private void DropLive()
    {
        ReadLog();
        foreach (var (matchId, match) in _live)
        {
            lock (match)
            {
                match.Gone = true;
            }
            _live.TryRemove(matchId, out _);
        }
    }

    /// <summary>One send's events, written by the writer; its answer waits until they are on the disk.</summary>
    private sealed class EventsWrite(SqliteGameStore store, LiveMatch match, bool isGuest, long first, IReadOnlyList<string> events)
        : WorkItem
    {
        // The answer is written on the syncing thread that completes this, straight after the sync: a turn through
        // the thread pool's queue cost a send as long as its sync under load. The syncer holds no lock then, and the
        // other one syncs meanwhile.
        private readonly TaskCompletionSource _done = new();
        private bool _dropped;

        // Made on the request's thread, as the UTF-8 text SQLite stores: the writer's time is what every send waits for.
        private readonly byte[] _bodies = events.Count == 0 ? [] : Utf8Array(events);

        public Task Task => _done.Task;

        public override bool IsSend => true;

        public override void Run()
        {
            // Dropped after an earlier write failed: its numbers may follow events the table does not have.
            _dropped = match.Gone;
            if (!_dropped && events.Count > 0)
            {
                var side = match.Side(isGuest);
                side.Rows.Enqueue((store.AppendLog(match.MatchId, isGuest ? 1 : 0, first + 1, _bodies), first + events.Count));
                side.Logged = first + events.Count;
            }
        }

        public override void Complete()
        {
            if (_dropped)
            {
                _done.TrySetException(new IOException("An earlier write of this match failed; the batch was not stored."));
                return;
            }
            lock (match)
            {
                var side = match.Side(isGuest);
                side.Durable = Math.Max(side.Durable, first + events.Count);
            }
            _done.TrySetResult();
        }

        // Failures are told from the writer too, which must never run a caller's code.
        public override void Fail(Exception error) => ThreadPool.QueueUserWorkItem(_ => _done.TrySetException(error));
    }

    /// <summary>The events as one JSON array in UTF-8.</summary>
    private static byte[] Utf8Array(IReadOnlyList<string> events)
    {
        var length = events.Count + 1;
        foreach (var e in events)
        {
            length += System.Text.Encoding.UTF8.GetByteCount(e);
        }
        var bytes = new byte[length];
        bytes[0] = (byte)'[';
        var at = 1;
        foreach (var e in events)
        {
            at += System.Text.Encoding.UTF8.GetBytes(e, bytes.AsSpan(at));
            bytes[at++] = (byte)',';
        }
        bytes[^1] = (byte)']';
        return bytes;
    }

    // A match that is not held has no guest yet (or does not exist): nothing is stored, the refusals are as for a held one.
    private SendOutcome SendStored(string matchId, string userId, bool isGuest, IReadOnlyList<string> events, long? firstEventId)
    {
        var row = ReadSides(matchId, userId, isGuest);
        if (firstEventId is { } first)
        {
            _ = NewEvents(events, first, row.Self.Sent);
        }
        return new SendOutcome(false, row.Self.Sent);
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

    private ReceiveOutcome ReceiveStored(string matchId, string userId, bool isGuest, string? opponentId)
    {
        var row = ReadSides(matchId, userId, isGuest);
        if (row.Opponent is not null && !string.IsNullOrEmpty(opponentId) && opponentId != row.Opponent.UserId)
        {
            throw new AccessDeniedException("opponentId is not the opponent in this match.");
        }
        return new ReceiveOutcome([], false);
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
        // Presence of the held matches first: the table may be up to a second behind them.
        FlushLive();
        var cutoffMs = before.ToUnixTimeMilliseconds();
        foreach (var (matchId, match) in _live)
        {
            lock (match)
            {
                if (match.Host.SeenMs < cutoffMs && match.Guest.SeenMs < cutoffMs)
                {
                    match.Gone = true;
                    _live.TryRemove(matchId, out _);
                }
            }
        }
        var cutoff = ("$c", (object)cutoffMs);
        Execute("""
            DELETE FROM event_log WHERE match_id IN (SELECT match_id FROM matches
                WHERE host_seen_ms < $c AND COALESCE(guest_seen_ms, 0) < $c)
            """, cutoff);
        foreach (var key in _recovered.Keys.Where(k => Scalar("""
            SELECT 1 FROM matches WHERE match_id = $m AND (host_seen_ms >= $c OR COALESCE(guest_seen_ms, 0) >= $c)
            """, ("$m", k.MatchId), cutoff) is null).ToList())
        {
            _recovered.Remove(key);
        }
        return Execute("DELETE FROM matches WHERE host_seen_ms < $c AND COALESCE(guest_seen_ms, 0) < $c", cutoff);
    });

    public async ValueTask DisposeAsync()
    {
        // A caller that went on from a send's answer runs on a syncing thread, which closing must wait for.
        if (Thread.CurrentThread == _worker || _syncers.Contains(Thread.CurrentThread) || _answerers.Contains(Thread.CurrentThread))
        {
            await Task.Run(Close).ConfigureAwait(false);
            return;
        }
        Close();
    }

    private void Close()
    {
        if (_flushes is not null && !_closed)
        {
            using var stopped = new ManualResetEvent(false);
            _flushes.Dispose(stopped);
            stopped.WaitOne();
            try
            {
                Run(() =>
                {
                    FlushLive();
                    QueueDeletions(now: true);
                    DeleteAcknowledged(long.MaxValue);
                    return 0;
                }).Wait();
            }
            catch (AggregateException e)
            {
                Console.Error.WriteLine("SQLite store: writing the held matches failed: " + e.InnerException?.Message);
            }
        }
        _closed = true;
        _wake.Release();
        _worker?.Join();
        foreach (var syncer in _syncers)
        {
            syncer.Join();
        }
        _answersClosed = true;
        _answerWake.Release(_answerers.Length);
        foreach (var answerer in _answerers)
        {
            answerer.Join();
        }
        _log?.Dispose();
        if (_checkpoints is not null)
        {
            using var stopped = new ManualResetEvent(false);
            _checkpoints.Dispose(stopped);
            stopped.WaitOne();
            _ = Checkpoint(raw.SQLITE_CHECKPOINT_TRUNCATE);
            _checkpointConnection?.Dispose();
        }
        foreach (var statement in _statements.Values)
        {
            statement.Dispose();
        }
        _statements.Clear();
        _connection.Dispose();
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

    // One row per send, appended at the end of the log: a batch of sends fills a few pages at its end instead of
    // touching one page per match all over a table ordered by match. The rows of a batch go in together, just
    // before it commits, a few statements of many rows each; their ids are counted here.
    private readonly List<(long Id, string MatchId, int Sender, long First, byte[] Bodies)> _appends = [];
    private long _nextLogId = 1;
    private const int AppendRows = 32;
    private readonly string?[] _appendSql = new string?[AppendRows + 1];
    private static readonly string[][] AppendNames = Enumerable.Range(0, AppendRows)
        .Select(i => new[] { "$i", "$m", "$s", "$f", "$b" }.Select(p => p + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray())
        .ToArray();

    private long AppendLog(string matchId, int sender, long first, byte[] bodies)
    {
        var id = _nextLogId++;
        _appends.Add((id, matchId, sender, first, bodies));
        return id;
    }

    private void WriteAppends()
    {
        for (var at = 0; at < _appends.Count; at += AppendRows)
        {
            var count = Math.Min(AppendRows, _appends.Count - at);
            var sql = _appendSql[count] ??= "INSERT INTO event_log (id, match_id, sender, first_seq, bodies) VALUES "
                + string.Join(", ", Enumerable.Range(0, count).Select(i => $"($i{i}, $m{i}, $s{i}, $f{i}, $b{i})"));
            var parameters = new (string, object)[count * 5];
            for (var i = 0; i < count; i++)
            {
                var (id, matchId, sender, first, bodies) = _appends[at + i];
                var names = AppendNames[i];
                parameters[i * 5] = (names[0], id);
                parameters[i * 5 + 1] = (names[1], matchId);
                parameters[i * 5 + 2] = (names[2], sender);
                parameters[i * 5 + 3] = (names[3], first);
                parameters[i * 5 + 4] = (names[4], bodies);
            }
            Execute(sql, parameters);
        }
        _appends.Clear();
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
        if (_live.TryGetValue(matchId, out var held))
        {
            lock (held)
            {
                held.Host.Left |= held.Host.UserId == userId;
                held.Guest.Left |= held.Guest.UserId == userId;
            }
        }
    }

    /// <summary>Copies the log into the database; the frames the log held, or -1 when it failed.</summary>
    private int Checkpoint(int mode)
    {
        lock (_checkpointConnection!)
        {
            var rc = raw.sqlite3_wal_checkpoint_v2(_checkpointConnection.Handle!, null, mode, out var frames, out var copied);
            if (rc != raw.SQLITE_OK && rc != raw.SQLITE_BUSY)
            {
                Console.Error.WriteLine("SQLite checkpoint failed: " + raw.sqlite3_errmsg(_checkpointConnection.Handle!).utf8_to_string());
                return -1;
            }
            return rc == raw.SQLITE_OK ? frames : -1;
        }
    }

    // A checkpoint in the background copies the frames that were in the log when it began; while the writer goes on
    // committing it never catches up, and SQLite starts the log again from its beginning only once every frame is
    // copied when the writer begins a transaction. A log that only grows makes every sync also write the file's new
    // size through the file system's journal. So the writer copies the few frames committed meanwhile itself,
    // between two batches, where every send waits for it; its next commit then rewrites the log from the start.
    // The background goes over the frames committed during its last pass again until they are few, so that the
    // writer's part stays short.
    private const int CheckpointPasses = 6;
    private const int FewFrames = 256;
    private volatile bool _catchUp;

    private void CheckpointInBackground()
    {
        var copied = 0;
        for (var pass = 0; pass < CheckpointPasses; pass++)
        {
            var frames = Checkpoint(raw.SQLITE_CHECKPOINT_PASSIVE);
            if (frames < 0)
            {
                return;
            }
            // A log started again since the last pass holds fewer frames than were copied.
            var added = frames >= copied ? frames - copied : frames;
            copied = frames;
            if (added < FewFrames)
            {
                break;
            }
        }
        _catchUp = true;
    }

    private void CatchUpCheckpoint()
    {
        _catchUp = false;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var rc = raw.sqlite3_wal_checkpoint_v2(_connection.Handle!, null, raw.SQLITE_CHECKPOINT_PASSIVE, out _, out _);
        CountHousework(ref _stats.LongestCatchUp, System.Diagnostics.Stopwatch.GetTimestamp() - start);
        lock (_statsLock)
        {
            _stats.CatchUps++;
        }
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_BUSY)
        {
            Console.Error.WriteLine("SQLite checkpoint on the writer failed: " + raw.sqlite3_errmsg(_connection.Handle!).utf8_to_string());
        }
    }

    private abstract class WorkItem
    {
        // Stopwatch timestamps of its way through the store, for the writer's figures.
        public long Queued;
        public long Started;
        public long Synced;

        public virtual bool IsSend => false;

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
        var item = new WorkItem<T>(work);
        Enqueue(item);
        return item.Task;
    }

    private Task Enqueue(EventsWrite item)
    {
        Enqueue((WorkItem)item);
        return item.Task;
    }

    private void Enqueue(WorkItem item)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        item.Queued = System.Diagnostics.Stopwatch.GetTimestamp();
        _queue.Enqueue(item);
        if (_stopped)
        {
            FailQueued();
        }
        else if (Interlocked.CompareExchange(ref _asleep, 0, 1) == 1)
        {
            _wake.Release();
        }
    }

    /// <summary>Waits until work is queued; false once the store is closed and the queue drained.</summary>
    private bool WaitForWork()
    {
        while (_queue.IsEmpty && !(HasHousework && !_closed))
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
            if (_catchUp)
            {
                CatchUpCheckpoint();
            }
            var batch = new List<WorkItem>();
            try
            {
                _transaction = _connection.BeginTransaction();
                var began = 0L;
                while (batch.Count < MaxBatch && _queue.TryDequeue(out var item))
                {
                    batch.Add(item);
                    item.Started = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (began == 0)
                    {
                        began = item.Started;
                    }
                    try
                    {
                        item.Run();
                    }
                    catch (FunctionException)
                    {
                        // Every refusal is decided before its operation writes anything, so the batch goes on.
                    }
                }
                var deletes = System.Diagnostics.Stopwatch.GetTimestamp();
                DoHousework();
                var deleted = System.Diagnostics.Stopwatch.GetTimestamp();
                WriteAppends();
                var inserted = System.Diagnostics.Stopwatch.GetTimestamp();
                _transaction.Commit();
                var committed = System.Diagnostics.Stopwatch.GetTimestamp();
                QueueDeletions();
                CountBatch(began == 0 ? deletes : began, committed, began == 0 ? 0 : deletes - began, deleted - deletes, inserted - deleted, committed - inserted);
                lock (_committedLock)
                {
                    _committed.Enqueue((++_commits, committed, batch));
                    Monitor.Pulse(_committedLock);
                }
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
                _appends.Clear();
                _acknowledged.Clear();
                try
                {
                    DropLive();
                }
                catch (SqliteException again)
                {
                    Console.Error.WriteLine("SQLite store: reading the event log again failed: " + again.Message);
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
        lock (_committedLock)
        {
            _writerDone = true;
            Monitor.PulseAll(_committedLock);
        }
    }

    /// <summary>Syncs the log for every batch committed so far, then lets their answers go.</summary>
    private void Sync()
    {
        var ready = new List<WorkItem>();
        while (true)
        {
            long upTo;
            lock (_committedLock)
            {
                while (_commits == _covered && !_writerDone)
                {
                    Monitor.Wait(_committedLock);
                }
                if (_commits == _covered)
                {
                    return;
                }
                upTo = _covered = _commits;
            }
            Exception? failure = null;
            var syncStart = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                SyncLog();
            }
            catch (IOException e)
            {
                failure = e;
            }
            var syncEnd = System.Diagnostics.Stopwatch.GetTimestamp();
            ready.Clear();
            var stages = default(SendStages);
            lock (_committedLock)
            {
                // A later sync may have answered these already: it covered them too.
                while (_committed.TryPeek(out var next) && next.Commit <= upTo)
                {
                    var (_, committedAt, batch) = _committed.Dequeue();
                    foreach (var item in batch)
                    {
                        item.Synced = syncEnd;
                        if (item.IsSend)
                        {
                            stages.Add(item, committedAt, syncStart, syncEnd);
                        }
                    }
                    ready.AddRange(batch);
                }
            }
            CountSends(stages);
            if (failure is null)
            {
                foreach (var item in ready)
                {
                    _answers.Enqueue(item);
                }
                var helpers = Math.Min(_answerers.Length, (ready.Count - 1) / AnswersPerThread);
                if (helpers > 0)
                {
                    _answerWake.Release(helpers);
                }
                Answer();
            }
            else
            {
                foreach (var item in ready)
                {
                    item.Fail(failure);
                }
                QueueOnWriter(DropLive);
            }
        }
    }

    private void Answer()
    {
        long waited = 0;
        while (_answers.TryDequeue(out var item))
        {
            if (item.IsSend)
            {
                waited += System.Diagnostics.Stopwatch.GetTimestamp() - item.Synced;
            }
            item.Complete();
        }
        if (waited > 0)
        {
            lock (_statsLock)
            {
                _stats.ToAnswer += waited;
            }
        }
    }

    // The writer's figures since the last reading, in stopwatch ticks.
    private readonly Lock _statsLock = new();
    private Counters _stats;

    private struct Counters
    {
        public long Batches, Longest, Over2Ms, Over10Ms, LongestCursors, LongestDeletes, LongestCatchUp, CatchUps;
        public long Sends, ToBatch, InBatch, ToSync, Sync, ToAnswer;
        public long Collecting, Housework, Inserts, Commits, PagesWritten;
    }

    private struct SendStages
    {
        public long Sends, ToBatch, InBatch, ToSync, Sync;

        public void Add(WorkItem item, long committedAt, long syncStart, long syncEnd)
        {
            Sends++;
            ToBatch += item.Started - item.Queued;
            InBatch += committedAt - item.Started;
            ToSync += syncStart - committedAt;
            Sync += syncEnd - syncStart;
        }
    }

    private void CountBatch(long began, long committed, long collecting, long housework, long inserts, long commit)
    {
        var took = committed - began;
        // Pages the commit wrote to the log (the connection's count since the last reading, which it starts again).
        _ = raw.sqlite3_db_status(_connection.Handle!, raw.SQLITE_DBSTATUS_CACHE_WRITE, out var pages, out _, 1);
        lock (_statsLock)
        {
            _stats.Collecting += collecting;
            _stats.Housework += housework;
            _stats.Inserts += inserts;
            _stats.Commits += commit;
            _stats.PagesWritten += pages;
            _stats.Batches++;
            _stats.Longest = Math.Max(_stats.Longest, took);
            _stats.Over2Ms += took > System.Diagnostics.Stopwatch.Frequency / 500 ? 1 : 0;
            _stats.Over10Ms += took > System.Diagnostics.Stopwatch.Frequency / 100 ? 1 : 0;
        }
    }

    private void CountHousework(ref long longest, long ticks)
    {
        lock (_statsLock)
        {
            longest = Math.Max(longest, ticks);
        }
    }

    private void CountSends(SendStages stages)
    {
        if (stages.Sends == 0)
        {
            return;
        }
        lock (_statsLock)
        {
            _stats.Sends += stages.Sends;
            _stats.ToBatch += stages.ToBatch;
            _stats.InBatch += stages.InBatch;
            _stats.ToSync += stages.ToSync;
            _stats.Sync += stages.Sync;
        }
    }

    /// <summary>The writer's figures since the last call (for load runs), which start again from nothing.</summary>
    public WriterStats TakeWriterStats()
    {
        Counters c;
        lock (_statsLock)
        {
            c = _stats;
            _stats = default;
        }
        static TimeSpan T(long ticks) => System.Diagnostics.Stopwatch.GetElapsedTime(0, ticks);
        return new WriterStats
        {
            Batches = c.Batches, Longest = T(c.Longest), Over2Ms = c.Over2Ms, Over10Ms = c.Over10Ms,
            LongestCursors = T(c.LongestCursors), LongestDeletes = T(c.LongestDeletes), LongestCatchUp = T(c.LongestCatchUp),
            CatchUps = c.CatchUps, Sends = c.Sends, ToBatch = T(c.ToBatch), InBatch = T(c.InBatch), ToSync = T(c.ToSync),
            Sync = T(c.Sync), ToAnswer = T(c.ToAnswer), Collecting = T(c.Collecting), Housework = T(c.Housework), Inserts = T(c.Inserts), Commits = T(c.Commits),
            PagesWritten = c.PagesWritten, PendingDeletes = Volatile.Read(ref _pendingDeletes),
        };
    }

    private void Answering()
    {
        while (!_answersClosed)
        {
            _answerWake.Wait();
            Answer();
        }
    }

    // The log file stays the same file while the store's connections are open: SQLite rewrites it from the start
    // after a checkpoint, and removes it only when the last connection closes.
    private void SyncLog()
    {
        lock (_logLock)
        {
            OpenLog();
        }
        if (_log is not null)
        {
            var length = RandomAccess.GetLength(_log);
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            LogFileSync.Flush(_log);
            Interlocked.Add(ref _syncTicks, System.Diagnostics.Stopwatch.GetTimestamp() - start);
            Interlocked.Increment(ref _syncs);
            var largest = Interlocked.Read(ref _largestLog);
            while (length > largest)
            {
                var seen = Interlocked.CompareExchange(ref _largestLog, length, largest);
                if (seen == largest)
                {
                    Interlocked.Increment(ref _grewSyncs);
                    break;
                }
                largest = seen;
            }
        }
    }

    private long _syncs;
    private long _syncTicks;
    private long _grewSyncs;
    private long _largestLog;

    /// <summary>The cost of the log's syncs so far (for load runs: a file on a RAM disk would show syncs that cost nothing).</summary>
    public LogSyncStats LogSyncs => new(Interlocked.Read(ref _syncs),
        System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _syncTicks)), Interlocked.Read(ref _grewSyncs));

    private void OpenLog()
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
    }

    /// <summary>Queues housekeeping for the writer that nobody waits for; after closing there is none left to do.</summary>
    private void QueueOnWriter(Action work)
    {
        try
        {
            _ = Run(() =>
            {
                work();
                return 0;
            });
        }
        catch (ObjectDisposedException)
        {
        }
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
