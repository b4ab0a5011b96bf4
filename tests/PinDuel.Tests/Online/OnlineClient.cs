using PinDuel.Online;
using PinDuel.Profile;

namespace PinDuel.Tests.Online;

/// <summary>One player's cloud client and session against a real back end, on a shared game clock.</summary>
internal sealed class OnlineClient : IServerListener, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pinduel-client-").FullName;

    /// <param name="world">the clock and main thread the clients share</param>
    /// <param name="name">the player's name</param>
    /// <param name="ballId">the player's ball</param>
    /// <param name="transport">how requests travel; the network when none</param>
    /// <param name="userId">a user id of its own, or one taken over (a device that lost its identity file)</param>
    public OnlineClient(OnlineWorld world, string name, int ballId, HttpMessageHandler? transport = null, string? userId = null)
    {
        World = world;
        var settings = new OnlineSettings { IdentityEndpoint = world.Backend.Address.ToString(), LambdaEndpoint = world.Backend.Address.ToString() };
        Lambda = new Lambda(settings, () => world.Now, world.Main.Post, identityCacheFile: Path.Combine(_dir, "identity"), transport: transport);
        UserId = userId ?? "user-" + Guid.NewGuid().ToString("N");
        Server = new Server(true, Lambda, this, () => world.Now, ServerRig.Catalog, userId: UserId, log: Log.Add,
            isReachable: () => true, random: new Random(7));
        Player = new UserLevelData(UserId, name, ServerRig.Catalog.GetBall(ballId)!);
    }

    public OnlineWorld World { get; }

    public Lambda Lambda { get; }

    public Server Server { get; }

    public string UserId { get; }

    public UserLevelData Player { get; }

    public List<string> Log { get; } = [];

    public List<string> Calls { get; } = [];

    public List<(LevelData Setup, float At)> Success { get; } = [];

    public List<(LevelData Setup, float Elapsed)> Fail { get; } = [];

    public List<(LevelData Setup, bool Offline, float At)> Check { get; } = [];

    public void PlayerConnectionLost() => Calls.Add("PlayerConnectionLost");

    public void OpponentConnectionLost() => Calls.Add("OpponentConnectionLost");

    public void Search(int league = 1) => Server.StartMatchmaking(league, Player,
        s => Success.Add((s, World.Now)), (s, t) => Fail.Add((s, t)), (s, b) => Check.Add((s, b, World.Now)));

    public void Dispose()
    {
        Server.Dispose();
        Lambda.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
