using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using PinDuel.Backend.Auth;

namespace PinDuel.Backend.Tests;

/// <summary>
/// A game device as the back end sees it: it gets an anonymous identity and credentials from the identity API,
/// then invokes the functions with SigV4-signed requests over real HTTP.
/// </summary>
public sealed class TestDevice : IDisposable
{
    public const string Pool = "ap-south-1:0f3c9a52-7d1e-4b8a-9c2f-5e6d7a8b9c0d";
    private readonly HttpClient _http;
    private readonly TimeProvider _clock;

    private TestDevice(HttpClient http, TimeProvider clock, string userId)
    {
        _http = http;
        _clock = clock;
        UserId = userId;
    }

    public string UserId { get; }
    public string IdentityId { get; private set; } = "";
    public string AccessKeyId { get; private set; } = "";
    public string SecretKey { get; private set; } = "";
    public string SessionToken { get; private set; } = "";
    public long Expiration { get; private set; }
    public string Stage { get; set; } = "prod";

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Maintainability", "CA1507", Justification = "Cognito's wire keys.")]
    public static async Task<TestDevice> ConnectAsync(Uri baseAddress, TimeProvider clock, string userId)
    {
        // A crowd on the DynamoDB stand-in, which answers one request at a time, can take minutes.
        var device = new TestDevice(new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromMinutes(5) }, clock, userId);
        using var id = await device.CognitoAsync("GetId", new JsonObject { ["IdentityPoolId"] = Pool });
        device.IdentityId = id.RootElement.GetProperty("IdentityId").GetString()!;
        using var credentials = await device.CognitoAsync("GetCredentialsForIdentity", new JsonObject { ["IdentityId"] = device.IdentityId });
        var c = credentials.RootElement.GetProperty("Credentials");
        device.AccessKeyId = c.GetProperty("AccessKeyId").GetString()!;
        device.SecretKey = c.GetProperty("SecretKey").GetString()!;
        device.SessionToken = c.GetProperty("SessionToken").GetString()!;
        device.Expiration = c.GetProperty("Expiration").GetInt64();
        return device;
    }

    public Task<HttpResponseMessage> RawCognitoAsync(string operation, string body) =>
        RawCognitoAsync(operation, Encoding.UTF8.GetBytes(body));

    public async Task<HttpResponseMessage> RawCognitoAsync(string operation, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/");
        request.Headers.TryAddWithoutValidation("X-Amz-Target", "AWSCognitoIdentityService." + operation);
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
        return await _http.SendAsync(request);
    }

    private async Task<JsonDocument> CognitoAsync(string operation, JsonObject body)
    {
        using var response = await RawCognitoAsync(operation, body.ToJsonString());
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{operation}: {(int)response.StatusCode} {text}");
        return JsonDocument.Parse(text);
    }

    public static string FunctionPath(string fullName, string? qualifier) =>
        "/2015-03-31/functions/" + Uri.EscapeDataString(fullName) + "/invocations" + (qualifier is null ? "" : "?Qualifier=" + Uri.EscapeDataString(qualifier));

    /// <summary>Invokes a function as the game does: "multiplayer-STAGE-NAME" with qualifier "6".</summary>
    public Task<Invocation> InvokeAsync(string function, object payload) =>
        InvokeRawAsync(FunctionPath($"multiplayer-{Stage}-{function}", "6"),
            Encoding.UTF8.GetBytes(payload as string ?? JsonSerializer.Serialize(payload)));

    public async Task<Invocation> InvokeRawAsync(string pathAndQuery, byte[] body, Action<HttpRequestMessage>? beforeSigning = null,
        Action<HttpRequestMessage>? afterSigning = null, bool sign = true, DateTimeOffset? signedAt = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_http.BaseAddress!, pathAndQuery));
        request.Content = new ByteArrayContent(body);
        beforeSigning?.Invoke(request);
        if (sign)
        {
            SigV4Signer.Sign(request, body, AccessKeyId, SecretKey, SessionToken, "ap-south-1", "lambda", signedAt ?? _clock.GetUtcNow());
        }
        afterSigning?.Invoke(request);
        var response = await _http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        var payload = bytes.Length == 0 ? default : JsonDocument.Parse(bytes).RootElement.Clone();
        var functionError = response.Headers.TryGetValues("X-Amz-Function-Error", out var v) ? v.First() : null;
        return new Invocation(response.StatusCode, payload, functionError, response);
    }

    public async Task<JsonElement> StartAsync(string name = "Player", int ball = 1) =>
        (await InvokeAsync("startMatchmaking", new { userId = UserId, userName = name, userBall = ball.ToString(System.Globalization.CultureInfo.InvariantCulture) })).Ok();

    public async Task<JsonElement> CheckAsync(string matchId) =>
        (await InvokeAsync("checkMatchmaking", new { matchId, userId = UserId })).Ok();

    public async Task CancelAsync() => (await InvokeAsync("cancelMatch", new { userId = UserId })).Ok();

    public async Task<bool> SendAsync(string matchId, bool isGuest, params JsonObject[] events) =>
        (await InvokeAsync("sendEvent", new { matchId, userId = UserId, isGuest, events })).Ok().GetProperty("opponentOn").GetBoolean();

    public async Task<(List<JsonElement> Events, bool OpponentOn)> GetAsync(string matchId, bool isGuest, string opponentId)
    {
        var body = (await InvokeAsync("getEvent", new { matchId, userId = UserId, isGuest, opponentId })).Ok();
        return (body.GetProperty("opponentEvents").EnumerateArray().ToList(), body.GetProperty("opponentOn").GetBoolean());
    }

    /// <summary>A send that names the id of its first event; gives the answer's body.</summary>
    public async Task<JsonElement> SendIdsAsync(string matchId, bool isGuest, long firstEventId, JsonObject[] events) =>
        (await InvokeAsync("sendEvent", new { matchId, userId = UserId, isGuest, events, firstEventId })).Ok();

    /// <summary>A poll that acknowledges what the caller has: the id of the first event handed out, and the events' ticks ("1,2").</summary>
    public async Task<(long FirstEventId, string Ticks)> GetAckedAsync(string matchId, bool isGuest, string opponentId, long ackEventId)
    {
        var body = (await InvokeAsync("getEvent", new { matchId, userId = UserId, isGuest, opponentId, ackEventId })).Ok();
        return (body.GetProperty("firstEventId").GetInt64(),
            string.Join(',', body.GetProperty("opponentEvents").EnumerateArray().Select(e => e.GetProperty("Ticks").GetInt32())));
    }

    /// <summary>An event as the game writes it: every member, with "Ticks" carrying a number the test can follow.</summary>
    public static JsonObject Event(int ticks, int type = 0, int shotIndex = 0) => new()
    {
        ["Type"] = type,
        ["ShotIndex"] = shotIndex,
        ["BallPosition"] = 0.125,
        ["ShotInfo"] = new JsonObject
        {
            ["xDirection"] = 0.0, ["yDirection"] = 0.0, ["zDirection"] = 1.0, ["position"] = 0.0, ["power"] = 0.0, ["effect"] = 0.0,
            ["StandsAfter"] = new JsonArray(), ["StandsBefore"] = new JsonArray(1, 2, 3), ["Missed"] = false,
        },
        ["Ticks"] = ticks,
    };

    public void Dispose() => _http.Dispose();
}
