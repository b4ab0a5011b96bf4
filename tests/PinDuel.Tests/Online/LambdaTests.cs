using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using PinDuel.Online;
using PinDuel.Profile;

namespace PinDuel.Tests.Online;

public sealed class LambdaTests : IAnalyticsLog, IDisposable
{
    private readonly FakeCloud _cloud = new();
    private readonly MainThreadQueue _main = new();
    private readonly List<(string Name, AnalyticsParameters? Parameters)> _analytics = [];
    private readonly string _dir = Directory.CreateTempSubdirectory("pinduel-lambda-").FullName;
    private float _now;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    void IAnalyticsLog.LogEvent(string eventName, AnalyticsParameters? parameters) => _analytics.Add((eventName, parameters));

    private Lambda Client(OnlineSettings? settings = null, HttpMessageHandler? transport = null) => new(
        settings ?? new OnlineSettings(),
        () => _now,
        _main.Post,
        this,
        Path.Combine(_dir, "identity"),
        transport ?? _cloud);

    private (bool Done, JsonNode? Body, string? Error) Call(Lambda lambda, string function, string payload = "{}")
    {
        var result = (Done: false, Body: (JsonNode?)null, Error: (string?)null);
        var calls = 0;
        lambda.InvokeAsync(function, payload,
            body => { calls++; result = (true, body, null); },
            error => { calls++; result = (true, null, error); });
        _main.RunUntil(() => result.Done);
        _main.RunFor(0.05);
        Assert.Equal(1, calls);
        return result;
    }

    [Fact]
    public void InvokesTheStagedVersionedFunctionSignedWithAnonymousCredentials()
    {
        string? seenName = null, seenQualifier = null, seenPayload = null;
        _cloud.Invoke = (name, qualifier, payload) =>
        {
            (seenName, seenQualifier, seenPayload) = (name, qualifier, payload);
            return FakeCloud.Json("{\"body\":{\"ready\":true}}");
        };
        using var lambda = Client();
        Assert.Equal("multiplayer-prod-getEvent:6", lambda.FullFunctionName("getEvent"));
        var result = Call(lambda, "getEvent", "{\"userId\":\"u1\"}");

        Assert.True(result.Body.ReadBool("ready"));
        Assert.Equal("multiplayer-prod-getEvent", seenName);
        Assert.Equal("6", seenQualifier);
        Assert.Equal("{\"userId\":\"u1\"}", seenPayload);

        var requests = _cloud.Requests.ToArray();
        Assert.Equal(3, requests.Length);
        Assert.Equal("AWSCognitoIdentityService.GetId", requests[0].Headers["x-amz-target"]);
        Assert.Equal("AWSCognitoIdentityService.GetCredentialsForIdentity", requests[1].Headers["x-amz-target"]);
        Assert.All(requests[..2], r =>
        {
            Assert.Equal("application/x-amz-json-1.1", r.Headers["content-type"]);
            Assert.False(r.Headers.ContainsKey("authorization"));
        });
        Assert.Equal("{\"IdentityPoolId\":\"" + new OnlineSettings().IdentityPoolId + "\"}", requests[0].Body);

        var invoke = requests[2];
        Assert.StartsWith("AWS4-HMAC-SHA256 Credential=ASIAFAKE/", invoke.Headers["authorization"]);
        Assert.Contains("/ap-south-1/lambda/aws4_request", invoke.Headers["authorization"]);
        Assert.Equal("fake-token", invoke.Headers["x-amz-security-token"]);
        Assert.Equal("RequestResponse", invoke.Headers["x-amz-invocation-type"]);
    }

    [Fact]
    public void IdentityIsFetchedOnceAndKeptAcrossRuns()
    {
        using (var lambda = Client())
        {
            Call(lambda, "cancelMatch");
            Call(lambda, "cancelMatch");
        }

        using (var again = Client())
        {
            Call(again, "cancelMatch");
        }

        Assert.Equal(1, _cloud.GetIdCalls);

        // A back end that no longer knows the kept identity hands out a new one.
        _cloud.IdentityId = "ap-south-1:identity-2";
        using (var third = Client())
        {
            Assert.NotNull(Call(third, "cancelMatch").Body);
        }

        Assert.Equal(2, _cloud.GetIdCalls);
        Assert.Equal("ap-south-1:identity-2", File.ReadAllText(Path.Combine(_dir, "identity")));
    }

    [Fact]
    public void ConnectionIsLostWhenARequestGoesOutMoreThan15SecondsAfterTheLastAnswer()
    {
        using var lambda = Client();
        Assert.False(lambda.PlayerConnectionLost);
        _now = 100;
        Call(lambda, "getEvent");
        Assert.False(lambda.PlayerConnectionLost);

        _cloud.Invoke = (_, _, _) => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"body\":1}") };
        _now = 115;
        lambda.InvokeAsync("getEvent", "{}", null, null);
        Assert.False(lambda.PlayerConnectionLost);
        _now = 116;
        lambda.InvokeAsync("getEvent", "{}", null, null);
        Assert.True(lambda.PlayerConnectionLost);

        // The late answers arrive at 116 and the connection is fine again.
        _main.RunUntil(() => !lambda.PlayerConnectionLost);
    }

    [Fact]
    public void FirstRequestWithoutAnswerIsNotALostConnection()
    {
        using var lambda = Client(transport: new NeverAnswers());
        _now = 50;
        lambda.InvokeAsync("getEvent", "{}", null, null);
        Assert.False(lambda.PlayerConnectionLost);
        _now = 500;
        lambda.InvokeAsync("getEvent", "{}", null, null);
        Assert.False(lambda.PlayerConnectionLost);
    }

    [Fact]
    public void ErrorMessageGoesOutAsJsonTextAndIsReported()
    {
        using var lambda = Client();
        _now = 1;
        Call(lambda, "checkMatchmaking");
        _cloud.Invoke = (_, _, _) => FakeCloud.Json(
            "{\"errorMessage\":\"Match não existe\",\"errorType\":\"NotFound\",\"stackTrace\":[\"at a\",\"at b\"]}");
        _now = 10;
        Assert.Equal("\"Match não existe\"", Call(lambda, "checkMatchmaking").Error);
        var (name, parameters) = Assert.Single(_analytics);
        Assert.Equal("ServerError", name);
        Assert.NotNull(parameters);
        Assert.Equal(["FunctionName", "Message", "ErrorType", "StackTrace"], parameters.Select(p => p.Key));
        Assert.Equal("checkMatchmaking", parameters["FunctionName"]);
        Assert.Equal("\"Match não existe\"", parameters["Message"]);
        Assert.Equal("\"NotFound\"", parameters["ErrorType"]);
        Assert.Equal("[\"at a\",\"at b\"]", parameters["StackTrace"]);

        // An error answer is still an answer.
        _now = 20;
        lambda.InvokeAsync("checkMatchmaking", "{}", null, null);
        Assert.False(lambda.PlayerConnectionLost);
    }

    [Theory]
    [InlineData("{\"other\":1}")]
    [InlineData("{\"body\":null}")]
    public void AnswerWithoutBodyReadsAsDefaults(string answer)
    {
        _cloud.Invoke = (_, _, _) => FakeCloud.Json(answer);
        using var lambda = Client();
        var result = Call(lambda, "startMatchmaking");
        Assert.Null(result.Error);
        Assert.False(result.Body.ReadBool("ready"));
        Assert.Equal(0, result.Body.ReadInt("hostBall"));
        Assert.Null(result.Body.ReadText("matchId"));
        Assert.Empty(_analytics);
    }

    [Fact]
    public void NamesOutsideAsciiArriveIntact()
    {
        _cloud.Invoke = (_, _, _) => FakeCloud.Json("{\"body\":{\"hostName\":\"João\",\"guestName\":\"Иван 🎳\"}}");
        using var lambda = Client();
        var body = Call(lambda, "startMatchmaking").Body;
        Assert.Equal("João", body.ReadText("hostName"));
        Assert.Equal("Иван 🎳", body.ReadText("guestName"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void MalformedAnswerIsAnError(string answer)
    {
        _cloud.Invoke = (_, _, _) => FakeCloud.Json(answer);
        using var lambda = Client();
        Assert.Equal("InvalidResponse", Call(lambda, "getEvent").Error);
        Assert.Equal("ServerException", Assert.Single(_analytics).Name);
    }

    [Fact]
    public void ServiceErrorNamesItsType()
    {
        _cloud.Invoke = (_, _, _) =>
        {
            var response = FakeCloud.Json("{\"Type\":\"User\",\"message\":\"Function not found\"}", HttpStatusCode.NotFound);
            response.Headers.Add("x-amzn-ErrorType", "ResourceNotFoundException");
            return response;
        };
        using var lambda = Client();
        Assert.Equal("ResourceNotFoundException: Function not found", Call(lambda, "getEvent").Error);
        var (name, parameters) = Assert.Single(_analytics);
        Assert.Equal(("ServerException", "ResourceNotFoundException"), (name, parameters!["Message"]));
    }

    [Fact]
    public void RefusedConnectionIsConnectFailureAndNotReported()
    {
        var port = FreePort.Next();
        var settings = new OnlineSettings { IdentityEndpoint = $"http://127.0.0.1:{port}", LambdaEndpoint = $"http://127.0.0.1:{port}" };
        using var lambda = Client(settings, new SocketsHttpHandler());
        _now = 3;
        Assert.Equal("ConnectFailure", Call(lambda, "getEvent").Error);
        Assert.Empty(_analytics);

        // No answer was recorded, so a request 16 s later finds the connection lost only once one had come.
        _now = 20;
        lambda.InvokeAsync("getEvent", "{}", null, null);
        Assert.False(lambda.PlayerConnectionLost);
    }

    [Fact]
    public void SilentServerTimesOutAndIsReported()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var accepted = new List<Socket>();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                try
                {
                    accepted.Add(await listener.AcceptSocketAsync());
                }
                catch (Exception)
                {
                    return;
                }
            }
        });
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var settings = new OnlineSettings
        {
            IdentityEndpoint = $"http://127.0.0.1:{port}",
            LambdaEndpoint = $"http://127.0.0.1:{port}",
            RequestTimeoutSeconds = 0.3f,
        };
        using var lambda = Client(settings, new SocketsHttpHandler());
        Assert.Equal("Timeout", Call(lambda, "sendEvent").Error);
        var (name, parameters) = Assert.Single(_analytics);
        Assert.Equal(("ServerException", "sendEvent", "Timeout"), (name, parameters!["FunctionName"], parameters["Message"]));
        listener.Stop();
    }

    [Fact]
    public void CallbacksRunOnlyOnTheMainThread()
    {
        using var lambda = Client();
        var called = 0;
        lambda.InvokeAsync("getEvent", "{}", _ => called++, _ => called++);
        // The answer is back and waits for the main thread; nothing ran it on the way.
        Assert.True(_main.WaitForPost(), "no answer came back");
        Assert.Equal(0, called);
        _main.RunUntil(() => called == 1);
    }


    private sealed class NeverAnswers : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            await Task.Delay(Timeout.Infinite, cancellationToken);
            throw new InvalidOperationException();
        }
    }
}
