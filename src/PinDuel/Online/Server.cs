using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Profile;

namespace PinDuel.Online;

/// <summary>
/// The online session: finds an opponent through the cloud functions (the first to wait is the host, the
/// one who joins is the guest and throws first), offers a simulated opponent while the host keeps checking
/// for a guest, exchanges in-game events during an online match, reports trophies and fetches the ranking.
/// The game manager is its only caller and must call <see cref="Update"/> once per frame.
/// </summary>
public sealed class Server : IMatchSession
{
    public enum State
    {
        Idle = 0,
        WaitingMatchToPlay = 1,
        WaitingMatchToCancel = 2,
        WaitingCheckToPlay = 3,
        LoadingOfflineLevel = 4,
        LoadingOnlineLevel = 5,
        PlayingOffline = 6,
        ReadyAsGuest = 7,
        ReadyAsHost = 8,
        WaitingOpponent = 9,
        Playing = 10,
        ReceivingEvents = 11,
        SendingEvents = 12,
    }

    private const float FirstCheckDelay = 2f;
    private const float NextCheckDelay = 5f;
    private const float HungSeconds = 30f;

    private readonly bool _enable;
    private readonly Lambda _lambdaServer;
    private readonly float _localTick;
    private readonly IServerListener _listener;
    private const float TrophyRetryFirst = 2f;
    private const float TrophyRetryLast = 60f;

    private readonly Func<float> _time;
    private (string Name, int Trophies)? _pendingTrophies;
    private bool _trophiesInFlight;
    private float _trophyRetryAt;
    private float _trophyRetryDelay = TrophyRetryFirst;
    private readonly GameCatalog _catalog;
    private string _userId;
    private readonly IAnalyticsLog? _analytics;
    private readonly Action<string> _log;
    private readonly Func<bool> _isReachable;
    private readonly Random _random;
    private readonly List<PendingCheck> _checks = [];
    private readonly HashSet<string> _receivedThisTurn = [];

    private State _state = State.Idle;
    private Queue<InGameEvent> _playerEventsQueue = new();
    private Queue<InGameEvent> _opponentEventsQueue = new();
    private float _lastPlayerUpdate;
    private float _lastOpponentUpdate;
    private Action<LevelData>? _onMatchmakingSuccess;
    private Action<LevelData, float>? _onMatchmakingFail;
    private Action<LevelData, bool>? _onCheckSuccess;
    private string _matchId = string.Empty;
    private string _opponentId = string.Empty;
    private bool _isGuest;
    private float _startMatchmakingTime;
    private bool _finishPlayingRequest;
    private float _lastTurn = float.MaxValue;
    private bool _hung;
    private bool _sendPending;
    private bool _pollPending;
    private int _inFlight;

    // Events of this side the back end has stored in this match (the next one sent has this id + 1), and the id of
    // the opponent's last event received. They make a resent batch harmless and a lost answer lose nothing.
    private long _storedEvents;
    private long _lastOpponentEventId;

    // False after local events were dropped unconfirmed: the next send goes without an id and its answer says how
    // many are stored.
    private bool _storedKnown = true;
    private bool _backendCountsEvents;
    private int _resets;
    private int _search;

    /// <param name="enable">online play is switched on</param>
    /// <param name="lambdaServer">the cloud function client</param>
    /// <param name="listener">the game manager</param>
    /// <param name="time">game time in seconds</param>
    /// <param name="catalog">the balls of simulated opponents and of named opponents, the leagues' prize texts</param>
    /// <param name="localTick">seconds per event tick</param>
    /// <param name="userId">the user id of every request; none for the device's identifier</param>
    /// <param name="analytics">where the session's analytics events go</param>
    /// <param name="log">the engine's log by default</param>
    /// <param name="isReachable">the device has network reachability; by default the engine's, or always for a back end on this machine</param>
    /// <param name="random">draws for simulated opponents</param>
    public Server(
        bool enable,
        Lambda lambdaServer,
        IServerListener listener,
        Func<float> time,
        GameCatalog catalog,
        float localTick = 0.5f,
        string? userId = null,
        IAnalyticsLog? analytics = null,
        Action<string>? log = null,
        Func<bool>? isReachable = null,
        Random? random = null)
    {
        _enable = enable;
        _lambdaServer = lambdaServer;
        _listener = listener;
        _time = time;
        _catalog = catalog;
        _localTick = localTick;
        _userId = userId ?? PlayerId;
        _analytics = analytics;
        _log = log ?? Log.Info;
        // A back end on this machine is reachable whatever the network interfaces say.
        _isReachable = isReachable
            ?? (() => lambdaServer.IsLocal || Application.InternetReachability != NetworkReachability.NotReachable);
        _random = random ?? Random.Shared;
        lambdaServer.OnUserIdTaken += UserIdTaken;
        Instance ??= this;
    }

    /// <summary>
    /// Called with the new user id after the old one turned out to belong to another identity; the caller reports the
    /// player's name and trophies again and tells the player.
    /// </summary>
    public Action<string>? UserIdRenewed { get; set; }

    /// <summary>The one session of the run: the first one made.</summary>
    public static Server? Instance { get; private set; }

    /// <summary>The user id in every request: the device's unique identifier, or the one that replaced it.</summary>
    public static string PlayerId => OnlineUserId.Current;

    public float Tick => _localTick;

    public bool Enable => _enable;

    public State CurrentState => _state;

    public string UserId => _userId;

    public string MatchId => _matchId;

    public string OpponentId => _opponentId;

    public bool IsGuest => _isGuest;

    public int PlayerEventsCount => _playerEventsQueue.Count;

    public int OpponentEventsCount => _opponentEventsQueue.Count;

    /// <summary>Local events the back end has taken, over the whole run.</summary>
    public int EventsSent { get; private set; }

    /// <summary>Opponent events queued for replay (copies left out), over the whole run.</summary>
    public int EventsReceived { get; private set; }

    public void Dispose()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public static IReadOnlyList<string> PopularNamesList => PopularNames.All;

    public string GetPopularName() => PopularNames.All[_random.Next(PopularNames.All.Length)];

    public void StartMatchmaking(
        int league,
        UserLevelData player,
        Action<LevelData> onSuccess,
        Action<LevelData, float> onFail,
        Action<LevelData, bool> onCheckSuccess)
    {
        _startMatchmakingTime = _time();
        _onMatchmakingSuccess = onSuccess;
        _onMatchmakingFail = onFail;
        _onCheckSuccess = onCheckSuccess;

        if (!_enable)
        {
            FailMatchmaking(league, player, "Server is disabled.");
            Reset();
            return;
        }

        if (_state == State.WaitingMatchToCancel)
        {
            // The request still pending serves the new search.
            SetState(State.WaitingMatchToPlay);
            return;
        }

        if (_state != State.Idle)
        {
            return;
        }

        SetState(State.WaitingMatchToPlay);
        var search = ++_search;
        _lambdaServer.InvokeAsync("startMatchmaking", Request(w =>
            {
                w.WriteString("userId", _userId);
                w.WriteString("userName", player.Name);
                w.WriteString("userBall", player.Ball.Id.ToString(CultureInfo.InvariantCulture));
            }),
            body => StartMatchmakingAnswer(search, league, player, body),
            error => StartMatchmakingError(league, player, error));
    }

    public void CancelMatchmaking()
    {
        if (_state == State.WaitingMatchToPlay)
        {
            SetState(State.WaitingMatchToCancel);
        }
        else if (_state == State.WaitingCheckToPlay)
        {
            CancelMatchInternal();
        }
    }

    public void PlayOffline()
    {
        if (_state == State.WaitingCheckToPlay)
        {
            SetState(State.LoadingOfflineLevel);
        }
    }

    /// <summary>A match is started: the offline or online match scene is about to run.</summary>
    public void GoInGame()
    {
        if (_state == State.LoadingOfflineLevel)
        {
            SetState(State.PlayingOffline);
        }
        else if (_state == State.LoadingOnlineLevel)
        {
            SetState(_isGuest ? State.ReadyAsGuest : State.ReadyAsHost);
        }
    }

    /// <summary>An online match is on: ready as guest or host, or playing, waiting or exchanging events in it.</summary>
    private bool InMatch => _state is State.ReadyAsGuest or State.ReadyAsHost or State.WaitingOpponent or State.Playing
        or State.ReceivingEvents or State.SendingEvents;

    public void StartPlayerTurn()
    {
        if (!InMatch)
        {
            return;
        }

        SetState(State.Playing);
        if (_playerEventsQueue.Count > 0 || _sendPending)
        {
            // Whether the back end stored these is not known any more.
            _storedKnown = false;
        }
        _playerEventsQueue.Clear();
        // A finish request belongs to the turn that ended; this turn's events must all go out.
        _finishPlayingRequest = false;
    }

    public void StartOpponentTurn()
    {
        if (!InMatch)
        {
            return;
        }

        _opponentEventsQueue.Clear();
        _receivedThisTurn.Clear();
        if (_state == State.ReadyAsHost)
        {
            SetState(State.WaitingOpponent);
        }
        else
        {
            // Switch to waiting once every local event has been delivered.
            _finishPlayingRequest = true;
        }
    }

    public void FinishBall()
    {
        _log("Ball has finished");
        _lastTurn = _time();
        _hung = false;
    }

    public void AddInGameEvent(InGameEvent inGameEvent)
    {
        if (_state != State.Idle)
        {
            _playerEventsQueue.Enqueue(inGameEvent);
        }
    }

    public InGameEvent? ConsumeInGameEvent(int shotIndex, int currentTick) =>
        _state == State.Idle ? null : InGameEvent.Consume(_opponentEventsQueue, shotIndex, currentTick);

    /// <summary>The match was left.</summary>
    public void QuitLevel()
    {
        if (_state != State.Idle)
        {
            CancelMatchInternal();
        }
    }

    /// <summary>The match has ended.</summary>
    public void EndLevel()
    {
        if (_state == State.Idle)
        {
            return;
        }

        if (_state == State.WaitingOpponent)
        {
            CancelMatchInternal();
        }
        else
        {
            FlushPlayerEvents();
            Reset();
        }
    }

    /// <summary>
    /// Reports the player's trophy total. A report the back end does not answer (not started yet, unreachable) is
    /// kept and sent again, the newest total only, until one is taken.
    /// </summary>
    public void UpdateUserTrophies(string playerName, int trophies)
    {
        _pendingTrophies = (playerName, trophies);
        _trophyRetryDelay = TrophyRetryFirst;
        SendTrophies();
    }

    /// <summary>A trophy report still waiting for the back end to take it.</summary>
    public bool TrophiesPending => _pendingTrophies is not null;

    private void SendTrophies()
    {
        if (_pendingTrophies is not { } report || _trophiesInFlight)
        {
            return;
        }
        _trophiesInFlight = true;
        _lambdaServer.InvokeAsync("updatePlayerTrophies", Request(w =>
            {
                w.WriteString("userId", _userId);
                w.WriteString("userName", report.Name);
                w.WriteString("userTrophies", report.Trophies.ToString(CultureInfo.InvariantCulture));
            }),
            _ =>
            {
                _trophiesInFlight = false;
                if (_pendingTrophies == report)
                {
                    _pendingTrophies = null;
                }
                else
                {
                    SendTrophies();
                }
            },
            error =>
            {
                _trophiesInFlight = false;
                _trophyRetryAt = _time() + _trophyRetryDelay;
                _trophyRetryDelay = MathF.Min(_trophyRetryDelay * 2f, TrophyRetryLast);
                _log($"Trophy report not taken ({error}); sending it again in {_trophyRetryAt - _time():0} s.");
            });
    }

    public void LoadRanking(Action<JsonNode?> onComplete) =>
        _lambdaServer.InvokeAsync("getUserRanking", Request(w => w.WriteString("userId", _userId)), onComplete, _ => { });

    public void Reset()
    {
        SetState(State.Idle);
        _playerEventsQueue = new Queue<InGameEvent>();
        _opponentEventsQueue = new Queue<InGameEvent>();
        _lastPlayerUpdate = 0;
        _lastOpponentUpdate = 0;
        _matchId = string.Empty;
        _opponentId = string.Empty;
        StartEventIds();
        _startMatchmakingTime = 0;
        _finishPlayingRequest = false;
        // Checks of a search that has ended have nothing left to find, and event answers of a match that
        // has ended must not touch the next one.
        _checks.Clear();
        _receivedThisTurn.Clear();
        _sendPending = false;
        _pollPending = false;
        _resets++;
    }

    /// <summary>Once per frame: due checks, the stall report, then sending or polling of in-game events.</summary>
    public void Update()
    {
        var now = _time();
        RunDueChecks(now);
        if (_pendingTrophies is not null && !_trophiesInFlight && now >= _trophyRetryAt)
        {
            SendTrophies();
        }

        if (now - _lastTurn > HungSeconds && !_hung)
        {
            ReportHung(now);
        }

        if (_state is not (State.WaitingOpponent or State.Playing) || !_isReachable())
        {
            return;
        }

        if (_state == State.WaitingOpponent)
        {
            Poll(now);
        }
        else if (_state == State.Playing)
        {
            Send(now);
        }
    }

    private void StartMatchmakingAnswer(int search, int league, UserLevelData player, JsonNode? body)
    {
        if (_state is State.Idle or State.WaitingMatchToCancel)
        {
            CancelMatchInternal();
            return;
        }

        if (_state != State.WaitingMatchToPlay || search != _search)
        {
            return;
        }

        var matchId = body.ReadText("matchId") ?? string.Empty;
        var hostId = body.ReadText("hostId");
        if (body.ReadBool("ready") && !string.IsNullOrEmpty(hostId) && matchId.Length > 0)
        {
            var host = new UserLevelData(hostId, body.ReadText("hostName") ?? string.Empty, _catalog.GetBallOrStarting(body.ReadInt("hostBall")));
            SuccessMatchmaking(league, player, host, matchId, "Found player on start");
        }
        else if (!body.ReadBool("ready") && matchId.Length > 0)
        {
            FailMatchmaking(league, player, "Player not found on matchmaking");
            SetState(State.WaitingCheckToPlay);
            ScheduleCheck(matchId, league, player, FirstCheckDelay);
        }
        else
        {
            StartMatchmakingError(league, player, "Malformed matchmaking answer");
        }
    }

    private void StartMatchmakingError(int league, UserLevelData player, string error)
    {
        FailMatchmaking(league, player, error);
        // Back to Idle, so that a new search sends a new request; the back end forgets any half-made match.
        if (_state is State.WaitingMatchToPlay or State.WaitingMatchToCancel)
        {
            CancelMatchInternal();
        }
    }

    private void FailMatchmaking(int league, UserLevelData player, string message)
    {
        if (_state is not (State.Idle or State.WaitingMatchToPlay))
        {
            return;
        }

        var balls = _catalog.Balls;
        var ball = balls.Count > 0 ? balls[_random.Next(balls.Count)] : player.Ball;
        var opponent = new UserLevelData(GetPopularName(), ball);
        var localIsFirst = _random.Next(2) == 0;
        _isGuest = localIsFirst;
        var setup = new LevelData(league, localIsFirst, player, opponent, isOnline: false, _catalog);
        _onMatchmakingFail?.Invoke(setup, _time() - _startMatchmakingTime);
        _log(message);
    }

    private void SuccessMatchmaking(int league, UserLevelData player, UserLevelData host, string matchId, string message)
    {
        var setup = new LevelData(league, localIsFirst: true, player, host, isOnline: true, _catalog);
        _isGuest = true;
        StartEventIds();
        _matchId = matchId;
        _opponentId = host.Id;
        _onMatchmakingSuccess?.Invoke(setup);
        SetState(State.LoadingOnlineLevel);
        LogSuccess(AnalyticsEvents.SuccessMatchmaking, message, setup);
    }

    private void SuccessChecking(int league, UserLevelData player, UserLevelData guest, string matchId, string message)
    {
        var setup = new LevelData(league, localIsFirst: false, player, guest, isOnline: true, _catalog);
        var offline = _state == State.PlayingOffline;
        _isGuest = false;
        StartEventIds();
        _matchId = matchId;
        _opponentId = guest.Id;
        _onCheckSuccess?.Invoke(setup, offline);
        SetState(State.LoadingOnlineLevel);
        LogSuccess(AnalyticsEvents.SuccessChecking, message, setup);
    }

    private void LogSuccess(string eventName, string message, LevelData setup)
    {
        _log(message);
        _analytics?.LogEvent(eventName, new AnalyticsParameters()
            .Add("Message", message)
            .Add("PlayerLeague", setup.League)
            .Add("PlayerBall", setup.Player.Ball.Id)
            .Add("Opponent", setup.Opponent.Id)
            .Add("OpponentBall", setup.Opponent.Ball.Id)
            .Add("IsGuest", _isGuest));
    }

    private void ScheduleCheck(string matchId, int league, UserLevelData player, float delay) =>
        _checks.Add(new PendingCheck(_time() + delay, matchId, league, player, _search));

    private void RunDueChecks(float now)
    {
        for (var i = 0; i < _checks.Count; i++)
        {
            var check = _checks[i];
            if (now < check.Due)
            {
                continue;
            }

            _checks.RemoveAt(i--);
            if (_state != State.Idle)
            {
                SendCheck(check);
            }
        }
    }

    private void SendCheck(PendingCheck check) =>
        _lambdaServer.InvokeAsync("checkMatchmaking", Request(w =>
            {
                w.WriteString("matchId", check.MatchId);
                w.WriteString("userId", _userId);
            }),
            body => CheckAnswer(check, body),
            error =>
            {
                // The offered offline match goes on; no more checks for this search.
                _log(error);
            });

    private void CheckAnswer(PendingCheck check, JsonNode? body)
    {
        if (check.Search != _search)
        {
            return;
        }

        var guestId = body.ReadText("guestId");
        var guestFound = body.ReadBool("ready") && !string.IsNullOrEmpty(guestId);
        if (guestFound && _state is State.WaitingCheckToPlay or State.PlayingOffline)
        {
            var guest = new UserLevelData(guestId!, body.ReadText("guestName") ?? string.Empty, _catalog.GetBallOrStarting(body.ReadInt("guestBall")));
            SuccessChecking(check.League, check.Player, guest, check.MatchId, "Found player on check!");
        }
        else if (_state is State.WaitingCheckToPlay or State.PlayingOffline or State.LoadingOfflineLevel)
        {
            ScheduleCheck(check.MatchId, check.League, check.Player, NextCheckDelay);
            _log("Player not found on check, trying again in 5 seconds...");
        }
    }

    private void CancelMatchInternal()
    {
        if (!_enable)
        {
            return;
        }

        _lambdaServer.InvokeAsync("cancelMatch", Request(w => w.WriteString("userId", _userId)), _ => { }, _ => { });
        Reset();
    }

    /// <summary>
    /// The side that throws last ends the match right after its last ball; its last events (the final throw)
    /// must still reach the opponent, whose match ends only when it has replayed them.
    /// </summary>
    private void FlushPlayerEvents()
    {
        if (_state is not (State.Playing or State.SendingEvents) || !_enable)
        {
            return;
        }

        // To a back end that counts stored events the part still in flight goes again too: it keeps what it had once.
        var skip = _sendPending && !(_storedKnown && _backendCountsEvents) ? _inFlight : 0;
        var unsent = _playerEventsQueue.Skip(skip).ToList();
        if (unsent.Count > 0)
        {
            var fresh = unsent.Count - (_sendPending ? _inFlight - skip : 0);
            _lambdaServer.InvokeAsync("sendEvent", EventsRequest(unsent, _storedKnown ? _storedEvents + skip + 1 : null),
                _ => EventsSent += fresh, _ => { });
        }
    }

    private void StartEventIds()
    {
        _storedEvents = 0;
        _lastOpponentEventId = 0;
        _storedKnown = true;
    }

    private string EventsRequest(IEnumerable<InGameEvent> events, long? firstEventId) => Request(w =>
    {
        w.WriteString("matchId", _matchId);
        w.WriteString("userId", _userId);
        w.WriteBoolean("isGuest", _isGuest);
        w.WriteStartArray("events");
        foreach (var e in events)
        {
            e.WriteJson(w);
        }

        w.WriteEndArray();
        if (firstEventId is { } first)
        {
            w.WriteNumber("firstEventId", first);
        }
    });

    private void Send(float now)
    {
        if (_playerEventsQueue.Count == 0)
        {
            if (_finishPlayingRequest)
            {
                _finishPlayingRequest = false;
                SetState(State.WaitingOpponent);
            }

            return;
        }

        if (!ExchangeDue(now, ref _lastPlayerUpdate, _sendPending))
        {
            return;
        }

        var queue = _playerEventsQueue;
        var sent = queue.Count;
        var payload = EventsRequest(queue, _storedKnown ? _storedEvents + 1 : null);
        _inFlight = sent;
        Exchange("sendEvent", payload, State.SendingEvents, State.Playing, pending => _sendPending = pending, body =>
        {
            // Events queued while the request was out stay for the next send.
            for (var i = 0; i < sent && queue.Count > 0; i++)
            {
                queue.Dequeue();
            }

            // A back end that counts stored events says how many; an older one does not, and then ours count.
            var stored = body.Member("storedEvents") is JsonValue v && v.TryGetValue(out long n) ? n : -1;
            _storedKnown = stored >= 0;
            _backendCountsEvents |= stored >= 0;
            _storedEvents = stored >= 0 ? stored : _storedEvents + sent;
            EventsSent += sent;
        });
    }

    private void Poll(float now)
    {
        if (!ExchangeDue(now, ref _lastOpponentUpdate, _pollPending))
        {
            return;
        }

        var payload = Request(w =>
        {
            w.WriteString("matchId", _matchId);
            w.WriteString("userId", _userId);
            w.WriteBoolean("isGuest", _isGuest);
            w.WriteString("opponentId", _opponentId);
            w.WriteNumber("ackEventId", _lastOpponentEventId);
        });
        Exchange("getEvent", payload, State.ReceivingEvents, State.WaitingOpponent, pending => _pollPending = pending, body =>
        {
            // Events stay on the back end until acknowledged, so an answer can bring again what an earlier one
            // brought: their ids tell. A back end without ids hands each out once.
            var events = body.ReadArray("opponentEvents");
            if (body.Member("firstEventId") is JsonValue f && f.TryGetValue(out long first) && events is not null)
            {
                var known = (int)Math.Clamp(_lastOpponentEventId - first + 1, 0, events.Count);
                _lastOpponentEventId = Math.Max(_lastOpponentEventId, first + events.Count - 1);
                events = [.. events.Skip(known).Select(e => e?.DeepClone())];
            }

            foreach (var e in InGameEvent.ReadBatch(events))
            {
                // An older back end stores a resent batch twice. No two events of one turn are alike
                // (positions are a tick apart, one throw per ball), so a copy is dropped.
                if (_receivedThisTurn.Add(e.ToJson()))
                {
                    _opponentEventsQueue.Enqueue(e);
                    EventsReceived++;
                }
            }
        });
    }

    /// <summary>
    /// True when a send or poll may go out now: a tick since the last one, none in flight, and the connection not
    /// judged lost (then the player is told and the session reset).
    /// </summary>
    private bool ExchangeDue(float now, ref float last, bool pending)
    {
        if (now - last < _lambdaServer.RemoteTick || pending)
        {
            return false;
        }

        last = now;
        if (_lambdaServer.PlayerConnectionLost)
        {
            _listener.PlayerConnectionLost();
            Reset();
            return false;
        }

        return true;
    }

    /// <summary>
    /// One send or poll: the session shows <paramref name="busy"/> while it is out and <paramref name="settled"/> once
    /// answered. An answer for a match since reset, or after the state moved on, changes nothing; a failed one is
    /// retried at the next tick; <paramref name="answered"/> runs only while the opponent is still on.
    /// </summary>
    private void Exchange(string function, string payload, State busy, State settled, Action<bool> setPending, Action<JsonNode?> answered)
    {
        SetState(busy);
        setPending(true);
        var match = _resets;
        _lambdaServer.InvokeAsync(function, payload,
            body =>
            {
                if (match != _resets)
                {
                    return;
                }

                setPending(false);
                if (_state != busy)
                {
                    return;
                }

                SetState(settled);
                if (OpponentStillOn(body))
                {
                    answered(body);
                }
            },
            _ =>
            {
                if (match != _resets)
                {
                    return;
                }

                setPending(false);
                if (_state == busy)
                {
                    SetState(settled);
                }
            });
    }

    /// <summary>False (and the match ended as won) when the answer says the opponent has left.</summary>
    private bool OpponentStillOn(JsonNode? body)
    {
        if (body.ReadBool("opponentOn"))
        {
            return true;
        }

        _listener.OpponentConnectionLost();
        CancelMatchInternal();
        _log("Opponent connection lost");
        return _state != State.Idle;
    }

    private void ReportHung(float now)
    {
        _analytics?.LogEvent(AnalyticsEvents.Hung, new AnalyticsParameters()
            .Add("ServerState", _state)
            .Add("PlayerEvents", _playerEventsQueue.Count)
            .Add("OpponentEvents", _opponentEventsQueue.Count)
            .Add("LastPlayerUpdate", _lastPlayerUpdate)
            .Add("LastOpponentUpdate", _lastOpponentUpdate)
            .Add("MatchId", _matchId)
            .Add("OpponentId", _opponentId)
            .Add("IsGuest", _isGuest)
            .Add("FinishPlayingRequest", _finishPlayingRequest)
            .Add("CurrentTime", now - _lastTurn));
        _hung = true;
    }

    private void SetState(State state)
    {
        if (_state == state)
        {
            return;
        }

        _state = state;
        _log("Server state is: " + state);
    }

    // The identity file was lost: the game has a new identity, and the old user id stays bound to the old one, so every
    // call is refused. Play on under a new user id (once, however many refusals of the old id come back).
    private void UserIdTaken(string payload)
    {
        string? refused;
        try
        {
            refused = JsonNode.Parse(payload).ReadText("userId");
        }
        catch (JsonException)
        {
            return;
        }

        if (refused != _userId)
        {
            return;
        }

        _userId = OnlineUserId.Renew(_log);
        _log("The online user id belonged to an identity this device no longer has; playing on under a new one.");
        UserIdRenewed?.Invoke(_userId);
    }

    private static string Request(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private sealed record PendingCheck(float Due, string MatchId, int League, UserLevelData Player, int Search);
}
