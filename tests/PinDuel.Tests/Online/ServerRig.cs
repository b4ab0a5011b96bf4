using System.Text.Json.Nodes;
using PinDuel.Online;
using PinDuel.Profile;

namespace PinDuel.Tests.Online;

/// <summary>A session on a scripted cloud, with the game's clock and main thread in the test's hands.</summary>
internal sealed class ServerRig : IServerListener, IAnalyticsLog, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pinduel-server-").FullName;

    public ServerRig(bool enable = true, bool reachable = true, int seed = 1, IAnalyticsLog? analytics = null)
    {
        Lambda = new Lambda(new OnlineSettings(), () => Now, Main.Post, analytics ?? this, Path.Combine(_dir, "identity"), Cloud);
        Reachable = reachable;
        Server = new Server(enable, Lambda, this, () => Now, Catalog, userId: "me", analytics: analytics ?? this,
            log: Log.Add, isReachable: () => Reachable, random: new Random(seed));
    }

    public static readonly int[] BallIds = [0, 3, 5, 8];

    public static readonly GameCatalog Catalog = new(
        BallIds.Select(id => new BallData { Id = id, Name = "Ball " + id }).ToList(),
        Enumerable.Range(1, 4).Select(l => new LeagueData { League = l, PrizeText = "$" + l * 100 }).ToList(),
        []);

    public static UserLevelData Me { get; } = new("me", "Me", Catalog.GetBall(3)!);

    public FakeCloud Cloud { get; } = new() { Hold = true };

    public MainThreadQueue Main { get; } = new();

    public Lambda Lambda { get; }

    public Server Server { get; }

    public float Now { get; set; } = 10f;

    public bool Reachable { get; set; }

    public List<string> Log { get; } = [];

    public List<(string Name, AnalyticsParameters? Parameters)> Analytics { get; } = [];

    public List<string> Calls { get; } = [];

    public List<LevelData> Success { get; } = [];

    public List<(LevelData Setup, float Elapsed)> Fail { get; } = [];

    public List<(LevelData Setup, bool Offline)> Check { get; } = [];

    public void LogEvent(string eventName, AnalyticsParameters? parameters = null) => Analytics.Add((eventName, parameters));

    public void PlayerConnectionLost() => Calls.Add("PlayerConnectionLost");

    public void OpponentConnectionLost() => Calls.Add("OpponentConnectionLost");

    public void Search(int league = 2, UserLevelData? player = null) => Server.StartMatchmaking(league, player ?? Me,
        Success.Add, (s, t) => Fail.Add((s, t)), (s, b) => Check.Add((s, b)));

    /// <summary>The next request the session sent; fails if it is for another function.</summary>
    public FakeCloud.Held Expect(string function)
    {
        Assert.True(Cloud.HeldCalls.TryTake(out var held, TimeSpan.FromSeconds(10)), "no request for " + function);
        Assert.Equal("multiplayer-prod-" + function, held.Function);
        return held;
    }

    public void NoRequest()
    {
        Main.RunFor(0.05);
        Assert.False(Cloud.HeldCalls.TryTake(out var held, TimeSpan.FromMilliseconds(100)), "unexpected request " + held?.Function);
    }

    /// <summary>Answers a request and runs its callback on the main thread.</summary>
    public void Reply(FakeCloud.Held held, string body)
    {
        var before = Main.Ran;
        held.Body(body);
        Main.RunUntil(() => Main.Ran > before);
    }

    public void ReplyEnvelope(FakeCloud.Held held, string envelope)
    {
        var before = Main.Ran;
        held.Answer(envelope);
        Main.RunUntil(() => Main.Ran > before);
    }

    public void FailConnection(FakeCloud.Held held)
    {
        var before = Main.Ran;
        held.FailConnection();
        Main.RunUntil(() => Main.Ran > before);
    }

    /// <summary>Runs frames of the given length for the given seconds of game time.</summary>
    public void Run(float seconds, float frame = 0.05f)
    {
        var until = Now + seconds - 1e-4f;
        while (Now < until)
        {
            Now += frame;
            Server.Update();
        }
    }

    /// <summary>Runs frames until an event request is out and returns it.</summary>
    public FakeCloud.Held RunUntilRequest(string function, float maxSeconds, float frame = 0.05f)
    {
        var until = Now + maxSeconds;
        while (Now < until)
        {
            Now += frame;
            Server.Update();
            if (Server.CurrentState is Server.State.SendingEvents or Server.State.ReceivingEvents)
            {
                return Expect(function);
            }
        }

        Assert.Fail($"no {function} within {maxSeconds} s");
        return null!;
    }

    /// <summary>Brings the session to an online match as guest, in the local player's turn.</summary>
    public void StartOnlineAsGuest()
    {
        Search();
        Reply(Expect("startMatchmaking"), "{\"ready\":true,\"matchId\":\"m1\",\"hostId\":\"host\",\"hostName\":\"Host\",\"hostBall\":5}");
        Server.GoInGame();
        Server.StartPlayerTurn();
        Assert.Equal(Server.State.Playing, Server.CurrentState);
    }

    public static JsonNode Events(JsonNode? payload) => payload!["events"]!;

    public void Dispose()
    {
        Server.Dispose();
        Lambda.Dispose();
        foreach (var held in Cloud.HeldCalls)
        {
            held.Reply.TrySetCanceled();
        }

        Directory.Delete(_dir, recursive: true);
    }
}
