using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Tests;

/// <summary>
/// The rules the game relies on, played by devices over real HTTP against a host on 127.0.0.1. Every store runs
/// the same cases: see <see cref="SqliteGameRulesTests"/> and <see cref="DynamoDbGameRulesTests"/>.
/// </summary>
public abstract class GameRulesTests
{
    protected abstract Task<Func<string, IGameStore>> StoreAsync();

    private async Task<TestBackend> BackendAsync() => await TestBackend.StartAsync(await StoreAsync());

    [SkippableFact]
    public async Task TheNextSearcherJoinsTheWaitingHostAndTheHostSeesTheGuest()
    {
        await using var backend = await BackendAsync();
        var host = await backend.DeviceAsync("host-1");
        var guest = await backend.DeviceAsync("guest-1");

        var waiting = await host.StartAsync("João", 3);
        Assert.False(waiting.GetProperty("ready").GetBoolean());
        var matchId = waiting.GetProperty("matchId").GetString()!;
        Assert.False((await host.CheckAsync(matchId)).GetProperty("ready").GetBoolean());

        var joined = await guest.StartAsync("Иван", 7);
        Assert.True(joined.GetProperty("ready").GetBoolean());
        Assert.Equal(matchId, joined.GetProperty("matchId").GetString());
        Assert.Equal("host-1", joined.GetProperty("hostId").GetString());
        Assert.Equal("João", joined.GetProperty("hostName").GetString());
        Assert.Equal(3, joined.GetProperty("hostBall").GetInt32());

        var check = await host.CheckAsync(matchId);
        Assert.True(check.GetProperty("ready").GetBoolean());
        Assert.Equal("guest-1", check.GetProperty("guestId").GetString());
        Assert.Equal("Иван", check.GetProperty("guestName").GetString());
        Assert.Equal(7, check.GetProperty("guestBall").GetInt32());

        // A matched host is not handed to a third player.
        var third = await backend.DeviceAsync("third-1");
        Assert.False((await third.StartAsync()).GetProperty("ready").GetBoolean());
    }

    [SkippableFact]
    public async Task AHostThatStoppedCheckingIsNotMatchedUntilItChecksAgain()
    {
        await using var backend = await BackendAsync();
        var host = await backend.DeviceAsync("quiet-host");
        var matchId = (await host.StartAsync()).GetProperty("matchId").GetString()!;

        backend.Clock.Advance(TimeSpan.FromSeconds(16));
        var late = await backend.DeviceAsync("late-guest");
        var lateAnswer = await late.StartAsync();
        Assert.False(lateAnswer.GetProperty("ready").GetBoolean());
        Assert.NotEqual(matchId, lateAnswer.GetProperty("matchId").GetString());
        await late.CancelAsync();

        Assert.False((await host.CheckAsync(matchId)).GetProperty("ready").GetBoolean());
        var next = await backend.DeviceAsync("next-guest");
        var joined = await next.StartAsync();
        Assert.True(joined.GetProperty("ready").GetBoolean());
        Assert.Equal(matchId, joined.GetProperty("matchId").GetString());
    }

    [SkippableTheory]
    [InlineData("guest cancels")]
    [InlineData("host cancels")]
    [InlineData("guest searches again")]
    public async Task AfterLeavingTheOpponentSeesOpponentOnFalse(string how)
    {
        await using var backend = await BackendAsync();
        var (host, guest, matchId) = await backend.PairAsync("h-" + how, "g-" + how);
        Assert.True(await guest.SendAsync(matchId, true, TestDevice.Event(1)));

        var leaver = how == "host cancels" ? host : guest;
        var stayer = leaver == host ? guest : host;
        var stayerIsGuest = stayer == guest;
        if (how == "guest searches again")
        {
            await guest.StartAsync();
        }
        else
        {
            await leaver.CancelAsync();
        }

        Assert.False(await stayer.SendAsync(matchId, stayerIsGuest, TestDevice.Event(2)));
        var (_, on) = await stayer.GetAsync(matchId, stayerIsGuest, leaver.UserId);
        Assert.False(on);
    }

    [SkippableFact]
    public async Task AWaitingHostThatCancelsIsNoLongerMatched()
    {
        await using var backend = await BackendAsync();
        var host = await backend.DeviceAsync("cancel-host");
        var matchId = (await host.StartAsync()).GetProperty("matchId").GetString()!;
        await host.CancelAsync();

        var other = await backend.DeviceAsync("cancel-other");
        Assert.False((await other.StartAsync()).GetProperty("ready").GetBoolean());
        Assert.False((await host.CheckAsync(matchId)).GetProperty("ready").GetBoolean());
    }

    [SkippableFact]
    public async Task APlayerSilentForTwentySecondsCountsAsGone()
    {
        await using var backend = await BackendAsync();
        var (host, guest, matchId) = await backend.PairAsync("silent-host", "silent-guest");

        backend.Clock.Advance(TimeSpan.FromSeconds(19));
        Assert.True(await host.SendAsync(matchId, false, TestDevice.Event(1)));
        backend.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.False(await host.SendAsync(matchId, false, TestDevice.Event(2)));

        // The guest comes back: the host called 2 s ago, and both events wait for it.
        var (events, on) = await guest.GetAsync(matchId, true, "silent-host");
        Assert.True(on);
        Assert.Equal([1, 2], events.Select(e => e.GetProperty("Ticks").GetInt32()));
        Assert.True(await host.SendAsync(matchId, false, TestDevice.Event(3)));
    }

    [SkippableFact]
    public async Task AcknowledgedEventsSurviveLostAnswersAndResentBatchesAreStoredOnce()
    {
        await using var backend = await BackendAsync();
        var (host, guest, matchId) = await backend.PairAsync("ack-host", "ack-guest");

        // The host sends 1 to 3; the answer is lost and it sends them again with 4 and 5.
        var first = await host.SendIdsAsync(matchId, false, 1, [TestDevice.Event(1), TestDevice.Event(2), TestDevice.Event(3)]);
        Assert.Equal(3, first.GetProperty("storedEvents").GetInt64());
        var again = await host.SendIdsAsync(matchId, false, 1,
            [TestDevice.Event(1), TestDevice.Event(2), TestDevice.Event(3), TestDevice.Event(4), TestDevice.Event(5)]);
        Assert.Equal(5, again.GetProperty("storedEvents").GetInt64());
        Assert.Contains("firstEventId", (await host.InvokeAsync("sendEvent", new
        {
            matchId, userId = host.UserId, isGuest = false, events = new[] { TestDevice.Event(9) }, firstEventId = 7,
        })).Refused("InvalidRequestException"));

        // The guest's answers are lost twice: each time the same events come again, from the acknowledged one on.
        var lost = await guest.GetAckedAsync(matchId, true, "ack-host", 0);
        Assert.Equal((1L, "1,2,3,4,5"), lost);
        Assert.Equal(lost, await guest.GetAckedAsync(matchId, true, "ack-host", 0));
        Assert.Equal((4L, "4,5"), await guest.GetAckedAsync(matchId, true, "ack-host", 3));
        Assert.Equal((6L, ""), await guest.GetAckedAsync(matchId, true, "ack-host", 5));
        // A late answer's acknowledgement cannot bring back what is already acknowledged.
        Assert.Equal((6L, ""), await guest.GetAckedAsync(matchId, true, "ack-host", 2));

        // An older client (no ids) still gets each event once.
        Assert.True(await host.SendAsync(matchId, false, TestDevice.Event(6)));
        var (events, on) = await guest.GetAsync(matchId, true, "ack-host");
        Assert.True(on);
        Assert.Equal([6], events.Select(e => e.GetProperty("Ticks").GetInt32()));
        Assert.Empty((await guest.GetAsync(matchId, true, "ack-host")).Events);
    }

    [SkippableFact]
    public async Task OfTwoGuestsWhoSearchAtOnceOnlyOneJoinsTheHost()
    {
        await using var backend = await BackendAsync();
        for (var round = 0; round < 5; round++)
        {
            var host = await backend.DeviceAsync($"race-host-{round}");
            var a = await backend.DeviceAsync($"race-a-{round}");
            var b = await backend.DeviceAsync($"race-b-{round}");
            var matchId = (await host.StartAsync()).GetProperty("matchId").GetString();

            var answers = await Task.WhenAll(a.StartAsync(), b.StartAsync());

            var joined = Assert.Single(answers, x => x.GetProperty("ready").GetBoolean());
            Assert.Equal(matchId, joined.GetProperty("matchId").GetString());
            Assert.NotEqual(matchId, Assert.Single(answers, x => !x.GetProperty("ready").GetBoolean()).GetProperty("matchId").GetString());
            // The loser waits as the host of a new match; clear everything so the next round starts empty.
            await Task.WhenAll(host.CancelAsync(), a.CancelAsync(), b.CancelAsync());
        }
    }

    [SkippableTheory]
    [InlineData(2)]
    [InlineData(200)]
    public async Task PlayersWhoAllSearchAtOnceMakePairsAndNobodyIsLeftOver(int players)
    {
        await using var backend = await BackendAsync();
        var devices = await Task.WhenAll(Enumerable.Range(0, players).Select(i => backend.DeviceAsync($"crowd-{players}-{i}")));

        var answers = await Task.WhenAll(devices.Select(d => d.StartAsync()));

        var byMatch = answers.GroupBy(a => a.GetProperty("matchId").GetString()).ToList();
        Assert.All(byMatch, g => Assert.Equal(2, g.Count()));
        Assert.Equal(players / 2, byMatch.Count);
        Assert.Equal(players / 2, answers.Count(a => a.GetProperty("ready").GetBoolean()));
    }

    [SkippableFact]
    public async Task EventsReachTheOtherSideExactlyOnceInOrderWhileBothSendAndPollConcurrently()
    {
        await using var backend = await BackendAsync();
        var (host, guest, matchId) = await backend.PairAsync("busy-host", "busy-guest");
        const int guestEvents = 120, hostEvents = 40;

        var toHost = Exchange(guest, true, host, false, guestEvents, pollers: 3);
        var toGuest = Exchange(host, false, guest, true, hostEvents, pollers: 2);
        AssertExactlyOnceInOrder(await toHost, guestEvents);
        AssertExactlyOnceInOrder(await toGuest, hostEvents);

        async Task<List<List<int>>> Exchange(TestDevice sender, bool senderIsGuest, TestDevice receiver, bool receiverIsGuest,
            int count, int pollers)
        {
            await Task.Yield();
            var answers = new ConcurrentBag<List<int>>();
            var received = 0;
            var sending = Task.Run(async () =>
            {
                for (var i = 0; i < count; i += 4)
                {
                    var batch = Enumerable.Range(i, Math.Min(4, count - i)).Select(t => TestDevice.Event(t)).ToArray();
                    Assert.True(await sender.SendAsync(matchId, senderIsGuest, batch));
                }
            });
            var polling = Enumerable.Range(0, pollers).Select(_ => Task.Run(async () =>
            {
                var deadline = DateTime.UtcNow.AddSeconds(60);
                while (Volatile.Read(ref received) < count && DateTime.UtcNow < deadline)
                {
                    var (events, _) = await receiver.GetAsync(matchId, receiverIsGuest, sender.UserId);
                    if (events.Count > 0)
                    {
                        answers.Add(events.Select(e => e.GetProperty("Ticks").GetInt32()).ToList());
                        Interlocked.Add(ref received, events.Count);
                    }
                }
            })).ToList();
            await Task.WhenAll(polling.Append(sending));
            return answers.ToList();
        }

        static void AssertExactlyOnceInOrder(List<List<int>> answers, int count)
        {
            foreach (var answer in answers)
            {
                Assert.Equal(Enumerable.Range(answer[0], answer.Count), answer);
            }
            Assert.Equal(Enumerable.Range(0, count), answers.SelectMany(a => a).Order());
        }
    }

    [SkippableFact]
    public async Task NobodyActsForAnotherUserOrOnAMatchThatIsNotTheirs()
    {
        await using var backend = await BackendAsync();
        var (host, guest, matchId) = await backend.PairAsync("owner-host", "owner-guest");
        var intruder = await backend.DeviceAsync("intruder");

        var refusals = new (TestDevice Device, string Function, object Payload, string Type)[]
        {
            (intruder, "startMatchmaking", new { userId = "owner-host", userName = "x", userBall = "1" }, "AccessDeniedException"),
            (intruder, "cancelMatch", new { userId = "owner-guest" }, "AccessDeniedException"),
            (intruder, "getEvent", new { matchId, userId = "owner-guest", isGuest = true, opponentId = "owner-host" }, "AccessDeniedException"),
            (intruder, "sendEvent", new { matchId, userId = "intruder", isGuest = true, events = new[] { TestDevice.Event(99) } }, "AccessDeniedException"),
            (intruder, "updatePlayerTrophies", new { userId = "owner-host", userName = "x", userTrophies = "999" }, "AccessDeniedException"),
            (guest, "sendEvent", new { matchId, userId = "owner-guest", isGuest = false, events = new[] { TestDevice.Event(98) } }, "AccessDeniedException"),
            (guest, "getEvent", new { matchId, userId = "owner-guest", isGuest = true, opponentId = "intruder" }, "AccessDeniedException"),
            (guest, "checkMatchmaking", new { matchId, userId = "owner-guest" }, "AccessDeniedException"),
            (host, "sendEvent", new { matchId = "0123456789abcdef", userId = "owner-host", isGuest = false, events = Array.Empty<object>() }, "MatchNotFoundException"),
        };
        foreach (var (device, function, payload, type) in refusals)
        {
            var answer = await device.InvokeAsync(function, payload);
            Assert.False(string.IsNullOrWhiteSpace(answer.Refused(type)));
        }

        // The match is untouched: the host gets exactly the guest's event, no intruder's.
        Assert.True(await guest.SendAsync(matchId, true, TestDevice.Event(1)));
        var (events, on) = await host.GetAsync(matchId, false, "owner-guest");
        Assert.True(on);
        Assert.Equal([1], events.Select(e => e.GetProperty("Ticks").GetInt32()));
        Assert.True((await host.CheckAsync(matchId)).GetProperty("ready").GetBoolean());
    }

    public static TheoryData<string, string, string> MalformedRequests => new()
    {
        { "startMatchmaking", """{"userName":"a","userBall":"1"}""", "\"userId\"" },
        { "startMatchmaking", """{"userId":"m","userName":"a","userBall":"one"}""", "\"userBall\"" },
        { "startMatchmaking", $$"""{"userId":"m","userName":"{{new string('n', 65)}}","userBall":"1"}""", "\"userName\"" },
        { "startMatchmaking", $$"""{"userId":"{{new string('u', 129)}}","userName":"a","userBall":"1"}""", "\"userId\"" },
        { "startMatchmaking", """["userId"]""", "JSON object" },
        { "sendEvent", """{"userId":"m","matchId":"x","isGuest":"yes","events":[]}""", "\"isGuest\"" },
        { "sendEvent", """{"userId":"m","matchId":"x","isGuest":true,"events":{}}""", "\"events\"" },
        { "sendEvent", """{"userId":"m","matchId":"x","isGuest":true,"events":[1]}""", "JSON object" },
        { "sendEvent", $$"""{"userId":"m","matchId":"x","isGuest":true,"events":[{{string.Join(',', Enumerable.Repeat("{}", 65))}}]}""", "at most 64" },
        { "sendEvent", $$"""{"userId":"m","matchId":"x","isGuest":true,"events":[{"pad":"{{new string('p', 5000)}}"}]}""", "at most 4096" },
        { "updatePlayerTrophies", """{"userId":"m","userName":"a","userTrophies":"-5"}""", "\"userTrophies\"" },
        { "updatePlayerTrophies", """{"userId":"m","userName":"a","userTrophies":"99999999999"}""", "\"userTrophies\"" },
    };

    [SkippableTheory]
    [MemberData(nameof(MalformedRequests))]
    public async Task MalformedRequestsAreRefusedWithAMessageNamingTheFault(string function, string payload, string fragment)
    {
        await using var backend = await BackendAsync();
        var device = await backend.DeviceAsync("m");
        var message = (await device.InvokeAsync(function, payload)).Refused("InvalidRequestException");
        Assert.Contains(fragment, message);
    }

    [SkippableFact]
    public async Task TheRankingShowsTheBestNineAndTheCallersOwnPlace()
    {
        await using var backend = await BackendAsync();
        int[] trophies = [500, 120, 900, 120, 60, 700, 300, 50, 40, 30, 800, 20];
        var devices = new List<TestDevice>();
        for (var i = 0; i < trophies.Length; i++)
        {
            var device = await backend.DeviceAsync($"rank-{i:D2}");
            devices.Add(device);
            (await device.InvokeAsync("updatePlayerTrophies",
                new { userId = device.UserId, userName = i == 0 ? "Zoë" : "P" + i, userTrophies = "1" })).Ok();
            (await device.InvokeAsync("updatePlayerTrophies",
                new { userId = device.UserId, userName = i == 0 ? "Zoë" : "P" + i, userTrophies = trophies[i].ToString(System.Globalization.CultureInfo.InvariantCulture) })).Ok();
        }

        var top = (await devices[0].InvokeAsync("getUserRanking", new { userId = "rank-00" })).Ok().EnumerateArray().ToList();
        Assert.Equal(["rank-02", "rank-10", "rank-05", "rank-00", "rank-06", "rank-01", "rank-03", "rank-04", "rank-07"],
            top.Select(e => e.GetProperty("id").GetString()));
        Assert.Equal(Enumerable.Range(1, 9), top.Select(e => e.GetProperty("playerPosition").GetInt32()));
        Assert.Equal("Zoë", top[3].GetProperty("playerName").GetString());
        Assert.Equal(500, top[3].GetProperty("playerTrophies").GetInt32());

        var own = (await devices[11].InvokeAsync("getUserRanking", new { userId = "rank-11" })).Ok().EnumerateArray().ToList();
        Assert.Equal(9, own.Count);
        Assert.Equal(top.Take(8).Select(e => e.GetProperty("id").GetString()), own.Take(8).Select(e => e.GetProperty("id").GetString()));
        Assert.Equal("rank-11", own[8].GetProperty("id").GetString());
        Assert.Equal(12, own[8].GetProperty("playerPosition").GetInt32());

        var stranger = await backend.DeviceAsync("never-ranked");
        Assert.Equal(9, (await stranger.InvokeAsync("getUserRanking", new { userId = "never-ranked" })).Ok().GetArrayLength());
    }
}
