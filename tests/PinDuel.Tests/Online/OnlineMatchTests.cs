using System.Text.Json.Nodes;

namespace PinDuel.Tests.Online;

/// <summary>Two game processes with autoplay play each other through a real back end on 127.0.0.1.</summary>
[Collection(ChildProcessTests.OnlineMatch)]
public sealed class OnlineMatchTests
{
    // Five game seconds per real second keeps a match under a minute; the back end's silence rule is in real time.
    private const string Speed = "5";
    internal static readonly TimeSpan MatchTimeout = TimeSpan.FromMinutes(3);

    private static int _seed = 2;

    /// <summary>A headless autoplay game searching through <paramref name="backend"/>, each with a seed of its own.</summary>
    internal static GameProcess Player(BackendProcess backend, string search = "20") =>
        new("play", "--online", "--autoplay", "--headless", "--backend", backend.Address.ToString(), "--speed", Speed,
            "--seed", Interlocked.Increment(ref _seed).ToString(System.Globalization.CultureInfo.InvariantCulture), "--search", search);

    [Fact]
    public async Task BothSidesSeeTheSameMatch()
    {
        using var backend = new BackendProcess();
        // The host waits long enough for the guest's start-up, however slow the machine.
        using var host = Player(backend, search: "600");
        await host.WaitUntilAsync(g => g.Log.Any(l => l.Contains("Player not found on matchmaking", StringComparison.Ordinal)), TimeSpan.FromSeconds(60));
        using var guest = Player(backend);
        var h = await host.ResultAsync(MatchTimeout);
        var g = await guest.ResultAsync(MatchTimeout);
        AssertSameMatch(host, h, guest, g);
        Assert.DoesNotContain(host.Log, l => l.EndsWith("Scene loaded: Menus", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AHostPlayingTheBotFollowsAGuestWhoJoinsIntoTheOnlineMatch()
    {
        using var backend = new BackendProcess();
        using var host = Player(backend, search: "0");
        await host.WaitUntilAsync(g => g.Log.Any(l => l.EndsWith("Server state is: PlayingOffline", StringComparison.Ordinal)), TimeSpan.FromSeconds(60));
        using var guest = Player(backend);
        var h = await host.ResultAsync(MatchTimeout);
        var g = await guest.ResultAsync(MatchTimeout);
        AssertSameMatch(host, h, guest, g);
        // The bot match was left for the menus, which started the online match once.
        Assert.Single(host.Log, l => l.EndsWith("Found player on check!", StringComparison.Ordinal));
        Assert.Single(host.Log, l => l.EndsWith("Scene loaded: Menus", StringComparison.Ordinal));
        Assert.Equal(2, host.Log.Count(l => l.EndsWith("Scene loaded: InGame_B", StringComparison.Ordinal)));
    }

    private static void AssertSameMatch(GameProcess host, JsonObject h, GameProcess guest, JsonObject g)
    {
        Assert.True((bool)h["online"]! && (bool)g["online"]!);
        Assert.False((bool)h["forfeit"]! || (bool)g["forfeit"]!);
        Assert.Equal(Total(h, "player"), Total(g, "opponent"));
        Assert.Equal(Total(h, "opponent"), Total(g, "player"));
        // A tie counts as won on both sides.
        var tie = Total(h, "player") == Total(h, "opponent");
        Assert.Equal(tie ? (true, true) : (Total(h, "player") > Total(h, "opponent"), Total(g, "player") > Total(g, "opponent")),
            ((bool)h["won"]!, (bool)g["won"]!));
        Assert.True(tie || (bool)h["won"]! != (bool)g["won"]!);
        // Ball by ball, the replayed pins are the thrower's.
        Assert.Equal(host.Sheets, (guest.Sheets.Opponent, guest.Sheets.Player));
        // Every event one side had delivered reached the other side once.
        Assert.Equal(host.Events, (guest.Events.Received, guest.Events.Sent));
        Assert.True(host.Events.Sent > 10 && guest.Events.Sent > 10);
    }

    private static int Total(JsonObject result, string side) => (int)result[side]!["total"]!;
}
