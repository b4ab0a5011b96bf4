namespace PinDuel.Tests.Online;

/// <summary>
/// The game clock and main thread shared by the clients of a test. Frames run in lockstep with the back end:
/// after each frame every answer is awaited, so game time does not run ahead of the network.
/// </summary>
internal sealed class OnlineWorld
{
    private readonly List<OnlineClient> _clients = [];

    public OnlineWorld(BackendProcess backend)
    {
        Backend = backend;
    }

    public BackendProcess Backend { get; }

    public MainThreadQueue Main { get; } = new();

    public float Now { get; private set; } = 100f;

    public OnlineClient Client(string name, int ballId = 0, HttpMessageHandler? transport = null, string? userId = null)
    {
        var client = new OnlineClient(this, name, ballId, transport, userId);
        _clients.Add(client);
        return client;
    }

    /// <summary>Waits for every request in flight and runs its callback.</summary>
    public void Settle() => Main.RunUntil(() => _clients.All(c => c.Lambda.RequestsInFlight == 0));

    public void Frame(float delta = 0.05f)
    {
        Now += delta;
        foreach (var client in _clients)
        {
            client.Server.Update();
        }

        Settle();
    }

    public void Run(float seconds)
    {
        var until = Now + seconds - 1e-3f;
        while (Now < until)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the condition holds; fails after the given game seconds.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds)
    {
        var until = Now + maxSeconds;
        while (!done())
        {
            Assert.True(Now < until, $"not reached within {maxSeconds} s of game time");
            Frame();
        }
    }
}
