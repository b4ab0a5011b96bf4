/*
 * Plays the game's side of the exchange against whichever endpoint the given HTTP client points
 * at. ConnectAsync must fill a player's keys before InvokeAsync can sign for that player.
 * SendAsync and PollAsync build a payload, pass it through InvokeAsync, which times it into a
 * Stats, and read the answer to update the player's event ids. Those ids belong to this client,
 * while the keys, the match and the event clock live in the Player, so two clients can drive the
 * same players in turn.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using PinDuel.Backend.Auth;

namespace PinDuel.Backend.Load;

/// <summary>The benchmark's own client: signed invocations over one pooled HTTP client, timed one by one.</summary>
public sealed class LoadClient(HttpClient http)
{
    public const string Pool = "ap-south-1:0f3c9a52-7d1e-4b8a-9c2f-5e6d7a8b9c0d";

    /// <summary>
    /// One simulated player. The keys are empty until ConnectAsync has run, and an empty OpponentId
    /// means that no opponent has been found yet. It has no equality of its own, so the id table
    /// below tells players apart by reference.
    /// </summary>
    public sealed class Player(string userId)
    {
        public string UserId { get; } = userId;
        public string AccessKeyId { get; set; } = "";
        public string SecretKey { get; set; } = "";
        public string SessionToken { get; set; } = "";
        public string MatchId { get; set; } = "";
        public bool IsGuest { get; set; }
        public string OpponentId { get; set; } = "";
        private int _ticks;

        public int Ticks => _ticks;

        /// <summary>Moves the player's event clock on (callers on several threads).</summary>
        public int AddTicks(int ticks) => Interlocked.Add(ref _ticks, ticks);
    }

    /// <summary>
    /// Two calls in a fixed order: the identity id from the first is the input of the second, whose
    /// three credential values are kept on the player. A refused call or a missing property throws,
    /// so a player is not left to play half connected.
    /// </summary>
    public async Task ConnectAsync(Player player)
    {
        using var id = await CognitoAsync("GetId", $$"""{"IdentityPoolId":"{{Pool}}"}""");
        var identity = id.RootElement.GetProperty("IdentityId").GetString();
        using var credentials = await CognitoAsync("GetCredentialsForIdentity", $$"""{"IdentityId":"{{identity}}"}""");
        var c = credentials.RootElement.GetProperty("Credentials");
        player.AccessKeyId = c.GetProperty("AccessKeyId").GetString()!;
        player.SecretKey = c.GetProperty("SecretKey").GetString()!;
        player.SessionToken = c.GetProperty("SessionToken").GetString()!;
    }

    /// <summary>
    /// The operation is chosen by the X-Amz-Target header, as the path is the same for both. The
    /// caller must dispose the document; its strings have to be read before that.
    /// </summary>
    private async Task<JsonDocument> CognitoAsync(string operation, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/");
        request.Headers.TryAddWithoutValidation("X-Amz-Target", "AWSCognitoIdentityService." + operation);
        request.Content = new StringContent(body, Encoding.UTF8);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStreamAsync());
    }

    /// <summary>One invocation; gives the answer body (or default on failure) and adds its latency to <paramref name="stats"/>.</summary>
    public async Task<JsonElement> InvokeAsync(Player player, string function, string payload, Stats stats)
    {
        // The signature covers a hash of the payload, so the bytes signed and the bytes sent must
        // be this same array.
        var body = Encoding.UTF8.GetBytes(payload);
        using var request = new HttpRequestMessage(HttpMethod.Post,
            new Uri(http.BaseAddress!, "/2015-03-31/functions/multiplayer-prod-" + function + "/invocations?Qualifier=6"))
        {
            Content = new ByteArrayContent(body),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // The clock starts before signing, so the latency includes the signing as well as the full
        // read of the body, but not the JSON parsing.
        var started = Stopwatch.GetTimestamp();
        SigV4Signer.Sign(request, body, player.AccessKeyId, player.SecretKey, player.SessionToken, "ap-south-1", "lambda",
            DateTimeOffset.UtcNow);
        try
        {
            using var response = await http.SendAsync(request);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            // Lambda reports a function that failed with a success status and this header, so the
            // status alone would count it as a good call.
            var ok = response.IsSuccessStatusCode && !response.Headers.Contains("X-Amz-Function-Error");
            stats.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds, ok);
            if (!ok || bytes.Length == 0)
            {
                return default;
            }
            using var document = JsonDocument.Parse(bytes);
            // The clone outlives the document, which is disposed on return; the bare element would
            // not be readable afterwards.
            return document.RootElement.TryGetProperty("body", out var result) ? result.Clone() : default;
        }
        catch (HttpRequestException)
        {
            stats.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds, false);
            return default;
        }
    }

    /// <summary>
    /// A batch of two position events, numbered as the game numbers them: the back end's "storedEvents" says where the
    /// next batch starts (an endpoint that does not say is counted on, as the game does).
    /// </summary>
    public async Task SendAsync(Player p, Stats stats)
    {
        var ids = _ids.GetOrAdd(p, _ => new EventIds());
        // Ids start at 1: with nothing stored the batch is 1 and 2, and an answer of 2 makes the
        // next one start at 3.
        var answer = await InvokeAsync(p, "sendEvent", SendPayload(p, ids.Stored + 1), stats);
        // A failed call gives a default element, on which TryGetProperty would throw, hence the
        // test of its kind first.
        ids.Stored = answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("storedEvents", out var stored)
            ? stored.GetInt64()
            : ids.Stored + 2;
    }

    /// <summary>A poll that acknowledges what the player has, as the game polls.</summary>
    public async Task PollAsync(Player p, Stats stats)
    {
        var ids = _ids.GetOrAdd(p, _ => new EventIds());
        var answer = await InvokeAsync(p, "getEvent", GetPayload(p, ids.LastReceived), stats);
        if (answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("firstEventId", out var first)
            && answer.TryGetProperty("opponentEvents", out var events))
        {
            // First id 5 with three events gives 7. An empty list gives the id before the first,
            // and the maximum keeps the acknowledgement from moving back.
            ids.LastReceived = Math.Max(ids.LastReceived, first.GetInt64() + events.GetArrayLength() - 1);
        }
    }

    // Each endpoint numbers a player's events on its own.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Player, EventIds> _ids = new();

    private sealed class EventIds
    {
        public long Stored { get; set; }
        public long LastReceived { get; set; }
    }

    private static string SendPayload(Player p, long firstEventId)
    {
        // Reserves two ticks in one atomic step: a clock at 10 moves to 12 and the events carry 11
        // and 12, so parallel callers never share a tick.
        var t = p.AddTicks(2);
        return $$"""{"matchId":"{{p.MatchId}}","userId":"{{p.UserId}}","isGuest":{{(p.IsGuest ? "true" : "false")}},"events":[{{Event(t - 1)}},{{Event(t)}}],"firstEventId":{{firstEventId}}}""";
    }

    private static string GetPayload(Player p, long ackEventId) =>
        $$"""{"matchId":"{{p.MatchId}}","userId":"{{p.UserId}}","isGuest":{{(p.IsGuest ? "true" : "false")}},"opponentId":"{{p.OpponentId}}","ackEventId":{{ackEventId}}}""";

    private static string Event(int ticks) =>
        $$"""{"Type":0,"ShotIndex":0,"BallPosition":0.125,"ShotInfo":{"xDirection":0,"yDirection":0,"zDirection":0,"position":0,"power":0,"effect":0,"StandsAfter":[],"StandsBefore":[],"Missed":false},"Ticks":{{ticks}}}""";
}
