using System.Net;
using System.Text;
using System.Text.Json;
using Amazon;
using Amazon.Runtime;
using Amazon.Runtime.Signing;

namespace PinDuel.Backend.Tests;

/// <summary>The Invoke and identity protocols as AWS SDKs expect them, on the SQLite store.</summary>
public class LambdaWireTests
{
    private static readonly byte[] Ranking = """{"userId":"wire"}"""u8.ToArray();

    [Theory]
    [InlineData("multiplayer-prod-getUserRanking", "6", 200, "6")]
    [InlineData("multiplayer-prod-getUserRanking:6", null, 200, "6")]
    [InlineData("multiplayer-prod-getUserRanking:6", "6", 200, "6")]
    [InlineData("arn:aws:lambda:ap-south-1:123456789012:function:multiplayer-prod-getUserRanking:6", null, 200, "6")]
    [InlineData("123456789012:function:multiplayer-prod-getUserRanking", "6", 200, "6")]
    [InlineData("multiplayer-prod-getUserRanking", null, 200, "$LATEST")]
    [InlineData("multiplayer-prod-getUserRanking", "7", 404, "ResourceNotFoundException")]
    [InlineData("multiplayer-test-getUserRanking", "6", 404, "ResourceNotFoundException")]
    [InlineData("multiplayer-prod-dropTables", "6", 404, "ResourceNotFoundException")]
    [InlineData("multiplayer-prod-getUserRanking:6", "5", 400, "InvalidParameterValueException")]
    [InlineData("a:b:c:d:e", null, 400, "InvalidParameterValueException")]
    public async Task FunctionsAreAddressedByNameQualifierAndArn(string name, string? qualifier, int status, string versionOrError)
    {
        await using var backend = await TestBackend.StartAsync();
        var device = await backend.DeviceAsync("wire");
        var answer = await device.InvokeRawAsync(TestDevice.FunctionPath(name, qualifier), Ranking);
        Assert.Equal(status, (int)answer.Status);
        if (status == 200)
        {
            Assert.Equal(versionOrError, answer.Response.Headers.GetValues("X-Amz-Executed-Version").Single());
            Assert.Equal(JsonValueKind.Array, answer.Ok().ValueKind);
        }
        else
        {
            Assert.Equal(versionOrError, answer.ServiceErrorType);
        }
    }

    [Fact]
    public async Task EveryAnswerCarriesARequestIdOfItsOwn()
    {
        await using var backend = await TestBackend.StartAsync();
        var device = await backend.DeviceAsync("ids");
        var path = TestDevice.FunctionPath("multiplayer-prod-getUserRanking", "6");
        var ids = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var answer = await device.InvokeRawAsync(path, Ranking);
            ids.Add(answer.Response.Headers.GetValues("x-amzn-RequestId").Single());
        }
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        Assert.Equal(3, ids.Distinct().Count());
    }

    [Fact]
    public async Task InvocationTypesRunWaitOrOnlyCheck()
    {
        await using var backend = await TestBackend.StartAsync();
        var device = await backend.DeviceAsync("types");
        var path = TestDevice.FunctionPath("multiplayer-prod-updatePlayerTrophies", "6");
        byte[] Trophies(int n) => Encoding.UTF8.GetBytes($$"""{"userId":"types","userName":"T","userTrophies":"{{n}}"}""");
        Action<HttpRequestMessage> As(string type) => r => r.Headers.TryAddWithoutValidation("X-Amz-Invocation-Type", type);

        var dry = await device.InvokeRawAsync(path, Trophies(10), As("DryRun"));
        Assert.Equal(HttpStatusCode.NoContent, dry.Status);
        Assert.Empty((await device.InvokeAsync("getUserRanking", new { userId = "types" })).Ok().EnumerateArray());

        var queued = await device.InvokeRawAsync(path, Trophies(20), As("Event"));
        Assert.Equal(HttpStatusCode.Accepted, queued.Status);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        JsonElement ranking;
        do
        {
            ranking = (await device.InvokeAsync("getUserRanking", new { userId = "types" })).Ok();
        }
        while (ranking.GetArrayLength() == 0 && DateTime.UtcNow < deadline && await Task.Delay(20).ContinueWith(_ => true));
        Assert.Equal(20, ranking[0].GetProperty("playerTrophies").GetInt32());

        var bogus = await device.InvokeRawAsync(path, Trophies(30), As("Sometimes"));
        Assert.Equal(HttpStatusCode.BadRequest, bogus.Status);
        Assert.Equal("InvalidParameterValueException", bogus.ServiceErrorType);
    }

    [Fact]
    public async Task BadPayloadsGetServiceErrorsAndRefusalsGetTheFunctionErrorShape()
    {
        await using var backend = await TestBackend.StartAsync();
        var device = await backend.DeviceAsync("payload");
        var path = TestDevice.FunctionPath("multiplayer-prod-sendEvent", "6");

        var notJson = await device.InvokeRawAsync(path, "{\"userId\": "u8.ToArray());
        Assert.Equal(HttpStatusCode.BadRequest, notJson.Status);
        Assert.Equal("InvalidRequestContentException", notJson.ServiceErrorType);

        var notUtf8 = await device.InvokeRawAsync(path, [(byte)'"', 0xC3, 0x28, (byte)'"']);
        Assert.Equal("InvalidRequestContentException", notUtf8.ServiceErrorType);

        var huge = await device.InvokeRawAsync(path, Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('x', 300_000) + "\"}"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.Status);
        Assert.Equal("RequestTooLargeException", huge.ServiceErrorType);

        var refused = await device.InvokeRawAsync(path, """{"userId":"payload"}"""u8.ToArray());
        Assert.Contains("\"matchId\"", refused.Refused("InvalidRequestException"));
        Assert.Equal("6", refused.Response.Headers.GetValues("X-Amz-Executed-Version").Single());
    }

    [Fact]
    public async Task TheDataFolderAndEveryFileInItAreTheOwnersAlone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var parent = Directory.CreateTempSubdirectory("pinduel-backend-mode-").FullName;
        File.SetUnixFileMode(parent, (UnixFileMode)0b111_101_101);
        var data = Path.Combine(parent, "data");
        try
        {
            await using (var backend = await TestBackend.StartAsync(configure: o => o with { DataDir = data }))
            {
                var device = await backend.DeviceAsync("private");
                (await device.InvokeAsync("updatePlayerTrophies", new { userId = "private", userName = "P", userTrophies = "5" })).Ok();
                var files = Directory.GetFiles(data);
                Assert.Contains(files, f => f.EndsWith("-wal", StringComparison.Ordinal));
                foreach (var f in files)
                {
                    var mode = File.GetUnixFileMode(f);
                    Assert.True(mode == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{Path.GetFileName(f)} is {mode}");
                }
            }
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        }
        finally
        {
            Directory.Delete(parent, true);
        }
    }

    [Fact]
    public async Task AFloodFromOneAddressIsCutBeforeItsSignaturesAreChecked()
    {
        await using var backend = await TestBackend.StartAsync(configure: o => o with { AddressRateLimit = 1, AddressRateBurst = 10 });
        var device = await backend.DeviceAsync("flooder");
        var path = TestDevice.FunctionPath("multiplayer-prod-getUserRanking", "6");
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 15; i++)
        {
            var forged = await device.InvokeRawAsync(path, """{"userId":"flooder"}"""u8.ToArray(),
                afterSigning: r => r.Headers.Remove("X-Amz-Security-Token"));
            statuses.Add(forged.Status);
        }

        // The first ten get as far as the signature check; the rest are turned away before it.
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Forbidden, 10).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 5)), statuses);
        backend.Clock.Advance(TimeSpan.FromSeconds(2));
        (await device.InvokeAsync("getUserRanking", new { userId = "flooder" })).Ok();
    }

    [Fact]
    public async Task OneIdentityCannotOpenMatchesOrStoreEventsFasterThanItsQuota()
    {
        await using var backend = await TestBackend.StartAsync(limits: new PinDuel.Backend.Functions.BackendLimits
        {
            SearchesPerSecond = 0.5, SearchBurst = 3, EventBytesPerSecond = 1000, EventBytesBurst = 20_000,
        });
        var device = await backend.DeviceAsync("hoarder-0");

        // Under several user ids of its own, pairing them with one another.
        for (var i = 0; i < 3; i++)
        {
            (await device.InvokeAsync("startMatchmaking", new { userId = $"hoarder-{i}", userName = "H", userBall = "1" })).Ok();
        }
        var refused = await device.InvokeAsync("startMatchmaking", new { userId = "hoarder-3", userName = "H", userBall = "1" });
        Assert.Contains("searches", refused.Refused("QuotaExceededException"));
        backend.Clock.Advance(TimeSpan.FromSeconds(2));
        var joined = (await device.InvokeAsync("startMatchmaking", new { userId = "hoarder-3", userName = "H", userBall = "1" })).Ok();
        Assert.True(joined.GetProperty("ready").GetBoolean());

        var matchId = joined.GetProperty("matchId").GetString();
        var big = new System.Text.Json.Nodes.JsonObject { ["pad"] = new string('x', 3000) };
        var batch = Enumerable.Range(0, 6).Select(_ => big.DeepClone()).ToArray();
        (await device.InvokeAsync("sendEvent", new { matchId, userId = "hoarder-3", isGuest = true, events = batch })).Ok();
        var over = await device.InvokeAsync("sendEvent", new { matchId, userId = "hoarder-3", isGuest = true, events = batch });
        Assert.Contains("event bytes", over.Refused("QuotaExceededException"));
        var host = joined.GetProperty("hostId").GetString();
        var got = (await device.InvokeAsync("getEvent", new { matchId, userId = host, isGuest = false, opponentId = "hoarder-3" })).Ok();
        Assert.Equal(6, got.GetProperty("opponentEvents").GetArrayLength());
    }

    public static TheoryData<string, bool> UnreadableTexts => new()
    {
        { "\"\\ud800\"", false },
        { "\"\\udc00\"", false },
        { "\"a\\uD800b\"", false },
        { "\"\\ud800\\u0041\"", false },
        { "\"\\ud800\\ud800\"", false },
        { "\"\\\\ud800\"", true },
        { "\"\\ud83c\\udfb3\"", true },
        { "\"\xff\"", false },
        { "\"\xc0\xaf\"", false },
        { "\"\xed\xa0\x80\"", false },
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public async Task TextThatIsNotUnicodeIsABadRequestOnBothEndpoints(string userIdJson, bool readable)
    {
        await using var backend = await TestBackend.StartAsync();
        var device = await backend.DeviceAsync("text");
        // The cases are written with \xNN for raw bytes; everything else is ASCII.
        var userId = userIdJson.Select(c => (byte)c).ToArray();

        var invoked = await device.InvokeRawAsync(TestDevice.FunctionPath("multiplayer-prod-getUserRanking", "6"),
            [.. "{\"userId\":"u8, .. userId, (byte)'}']);
        using var identity = await device.RawCognitoAsync("GetId", [.. "{\"IdentityPoolId\":"u8, .. userId, (byte)'}']);

        if (readable)
        {
            Assert.NotEqual(HttpStatusCode.InternalServerError, invoked.Status);
            Assert.Null(invoked.ServiceErrorType);
            Assert.Equal(HttpStatusCode.BadRequest, identity.StatusCode);
            return;
        }
        Assert.Equal(HttpStatusCode.BadRequest, invoked.Status);
        Assert.Equal("InvalidRequestContentException", invoked.ServiceErrorType);
        Assert.Equal(HttpStatusCode.BadRequest, identity.StatusCode);
        using var error = JsonDocument.Parse(await identity.Content.ReadAsStringAsync());
        Assert.Equal("SerializationException", error.RootElement.GetProperty("__type").GetString());
        Assert.DoesNotContain("   at ", backend.Log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task OnlyRequestsSignedWithLiveIssuedCredentialsRun()
    {
        await using var backend = await TestBackend.StartAsync();
        var device = await backend.DeviceAsync("signed");
        var path = TestDevice.FunctionPath("multiplayer-prod-getUserRanking", "6");
        var body = """{"userId":"signed"}"""u8.ToArray();
        // The host remembers checked credentials: a token swapped in after they were checked is checked again.
        Assert.Equal(HttpStatusCode.OK, (await device.InvokeRawAsync(path, body)).Status);
        var other = await backend.DeviceAsync("other-device");

        var cases = new (string Name, Task<Invocation> Answer, string ErrorType)[]
        {
            ("another device's session token", device.InvokeRawAsync(path, body, afterSigning: r =>
            {
                r.Headers.Remove("X-Amz-Security-Token");
                r.Headers.TryAddWithoutValidation("X-Amz-Security-Token", other.SessionToken);
            }), "UnrecognizedClientException"),
            ("unsigned", device.InvokeRawAsync(path, body, sign: false), "MissingAuthenticationTokenException"),
            ("body changed after signing", device.InvokeRawAsync(path, body,
                afterSigning: r => r.Content = new ByteArrayContent("""{"userId":"other"}"""u8.ToArray())), "InvalidSignatureException"),
            ("qualifier changed after signing", device.InvokeRawAsync(path, body,
                afterSigning: r => r.RequestUri = new Uri(r.RequestUri!.ToString().Replace("Qualifier=6", "Qualifier=%24LATEST"))), "InvalidSignatureException"),
            ("signed ten minutes ago", device.InvokeRawAsync(path, body, signedAt: backend.Clock.GetUtcNow().AddMinutes(-10)), "InvalidSignatureException"),
            ("forged session token", device.InvokeRawAsync(path, body, afterSigning: r =>
            {
                r.Headers.Remove("X-Amz-Security-Token");
                r.Headers.TryAddWithoutValidation("X-Amz-Security-Token", "djF8QVNJQXxhcC1zb3V0aC0xOnh8OTk5OTk5OTk5OQ.AAAA");
            }), "UnrecognizedClientException"),
        };
        foreach (var (name, answer, errorType) in cases)
        {
            var result = await answer;
            Assert.True(result.Status == HttpStatusCode.Forbidden, name + ": " + result.Status);
            Assert.Equal(errorType, result.ServiceErrorType);
            Assert.False(string.IsNullOrEmpty(result.Payload.GetProperty("message").GetString()));
        }

        Assert.InRange(device.Expiration - backend.Clock.GetUtcNow().ToUnixTimeSeconds(), 3500, 3600);
        backend.Clock.Advance(TimeSpan.FromMinutes(61));
        var expired = await device.InvokeRawAsync(path, body);
        Assert.Equal(HttpStatusCode.Forbidden, expired.Status);
        Assert.Equal("ExpiredTokenException", expired.ServiceErrorType);
    }

    [Fact]
    public async Task ARequestSignedByTheSdkSigningHandlerVerifies()
    {
        await using var backend = await TestBackend.StartAsync(configure: o => o with { });
        var device = await backend.DeviceAsync("sdk");
        var credentials = new SessionAWSCredentials(device.AccessKeyId, device.SecretKey, device.SessionToken);
        // The SDK signs with the machine clock; keep the host's clock on it.
        backend.Clock.Advance(DateTimeOffset.UtcNow - backend.Clock.GetUtcNow());
        using var http = new HttpClient(new SigV4SigningHandler(credentials, RegionEndpoint.APSouth1, "lambda", new SocketsHttpHandler()));
        using var response = await http.PostAsync(new Uri(backend.BaseAddress, TestDevice.FunctionPath("multiplayer-prod-getUserRanking", "6")),
            new StringContent("""{"userId":"sdk"}""", Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, text);
        Assert.Equal("""{"body":[]}""", text);
    }

    [Fact]
    public async Task CallersOverTheirRateAreToldWhenToComeBack()
    {
        await using var backend = await TestBackend.StartAsync(configure: o => o with { RateLimit = 1, RateBurst = 2 });
        var device = await backend.DeviceAsync("eager");
        var other = await backend.DeviceAsync("calm");
        (await device.InvokeAsync("getUserRanking", new { userId = "eager" })).Ok();
        (await device.InvokeAsync("getUserRanking", new { userId = "eager" })).Ok();

        var limited = await device.InvokeAsync("getUserRanking", new { userId = "eager" });
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.Status);
        Assert.Equal("TooManyRequestsException", limited.ServiceErrorType);
        Assert.Equal("1", limited.Response.Headers.GetValues("Retry-After").Single());
        (await other.InvokeAsync("getUserRanking", new { userId = "calm" })).Ok();

        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        (await device.InvokeAsync("getUserRanking", new { userId = "eager" })).Ok();
    }

    [Theory]
    [InlineData("GetId", """{"IdentityPoolId":"not a pool"}""", "ValidationException")]
    [InlineData("GetId", """{"IdentityPoolId":"ap-south-1:0f3c9a52-7d1e-4b8a-9c2f-5e6d7a8b9c0d","Logins":{"graph.facebook.com":"t"}}""", "NotAuthorizedException")]
    [InlineData("GetId", "[1,2", "SerializationException")]
    [InlineData("GetCredentialsForIdentity", """{"IdentityId":"ap-south-1:00000000-0000-0000-0000-000000000000"}""", "ResourceNotFoundException")]
    [InlineData("GetOpenIdToken", """{"IdentityId":"ap-south-1:00000000-0000-0000-0000-000000000000"}""", "UnknownOperationException")]
    public async Task IdentityRequestsThatCannotBeServedGetCognitoErrors(string operation, string body, string errorType)
    {
        await using var backend = await TestBackend.StartAsync();
        var device = await backend.DeviceAsync("cognito");
        using var response = await device.RawCognitoAsync(operation, body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        using var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(errorType, error.RootElement.GetProperty("__type").GetString());
    }

    [Fact]
    public async Task ARestrictedHostServesOnlyItsIdentityPools()
    {
        await using var backend = await TestBackend.StartAsync(configure: o => o with { IdentityPools = ["eu-west-1:11111111-2222-3333-4444-555555555555"] });
        var exception = await Assert.ThrowsAsync<Xunit.Sdk.TrueException>(() => backend.DeviceAsync("restricted"));
        Assert.Contains("ResourceNotFoundException", exception.Message);
    }

    [Fact]
    public async Task TheRequestLogHasOneLinePerCallAndNoSecrets()
    {
        await using var backend = await TestBackend.StartAsync(configure: o => o with { });
        var (host, guest, matchId) = await backend.PairAsync("log-host", "log-guest");
        await guest.SendAsync(matchId, true, TestDevice.Event(1));
        // A function name is decoded from the path; a forged line break must not forge a log line.
        var forged = await guest.InvokeRawAsync("/2015-03-31/functions/multiplayer-prod-x%0Aforged%20sendEvent%20user%3Dlog-host%20ok/invocations",
            "{}"u8.ToArray());
        Assert.Equal(HttpStatusCode.NotFound, forged.Status);
        await backend.Host.DisposeAsync();

        var lines = backend.Log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains(" startMatchmaking user=log-guest ok ") && l.EndsWith("ms", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" sendEvent user=log-guest ok "));
        Assert.Equal(4 + 3 + 1, lines.Length);
        Assert.DoesNotContain(lines, l => l.StartsWith("forged", StringComparison.Ordinal));
        foreach (var secret in new[] { host.SecretKey, host.SessionToken, guest.SecretKey, guest.SessionToken, host.IdentityId, guest.IdentityId })
        {
            Assert.DoesNotContain(secret, backend.Log.ToString());
        }
    }
}
