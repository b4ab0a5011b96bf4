using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Amazon;
using Amazon.Runtime;
using Amazon.Runtime.Signing;
using PinDuel.Engine;
using PinDuel.Profile;

namespace PinDuel.Online;

/// <summary>
/// The one client of the cloud functions: builds full function names, sends payloads signed with the
/// credentials of an anonymous identity, unwraps the answer envelope into a body or an error text, reports
/// failures to analytics, and keeps the times of the last request and answer to judge a lost connection.
/// Requests run in the background; every callback is delivered through the main-thread dispatcher.
/// </summary>
public sealed class Lambda : IDisposable
{
    /// <summary>Seconds without an answer after which the connection counts as lost.</summary>
    public const float ConnectionLostSeconds = 15f;
    private static readonly TimeSpan RenewBefore = TimeSpan.FromMinutes(5);
    private static readonly JsonSerializerOptions TextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string _identityPoolId;
    private readonly string _cognitoIdentityRegion;
    private readonly float _remoteTick;
    private readonly string _lambdaRegion;
    private readonly string _environment;
    private readonly string _serverVersion;
    private readonly Uri _lambdaEndpoint;
    private readonly Func<float> _time;
    private readonly Action<Action> _postToMainThread;
    private readonly IAnalyticsLog? _analytics;
    private readonly HttpMessageHandler _transport;
    private readonly bool _ownsTransport;
    private readonly HttpClient _unsigned;
    private readonly AnonymousIdentity _identity;

    private Task<SignedClient>? _lambdaClient;
    private int _requestsInFlight;
    private float _lastServerResponse = float.MaxValue;
    private float _lastServerSend = float.MaxValue;

    /// <param name="settings">endpoints, regions, stage, version, identity pool and timings</param>
    /// <param name="time">game time in seconds</param>
    /// <param name="postToMainThread">runs an action on the main thread, in the frame loop</param>
    /// <param name="analytics">where "ServerException" and "ServerError" go; none to drop them</param>
    /// <param name="identityCacheFile">file that keeps the anonymous identity id across runs; none to keep it in memory</param>
    /// <param name="transport">the HTTP handler under the signer; none for the default network stack</param>
    public Lambda(
        OnlineSettings settings,
        Func<float> time,
        Action<Action> postToMainThread,
        IAnalyticsLog? analytics = null,
        string? identityCacheFile = null,
        HttpMessageHandler? transport = null)
    {
        _identityPoolId = settings.IdentityPoolId;
        _cognitoIdentityRegion = settings.CognitoIdentityRegion;
        _remoteTick = settings.RemoteTick;
        _lambdaRegion = settings.LambdaRegion;
        _environment = settings.Environment;
        _serverVersion = settings.ServerVersion;
        _lambdaEndpoint = settings.LambdaUri;
        _time = time;
        _postToMainThread = postToMainThread;
        _analytics = analytics;
        _ownsTransport = transport is null;
        _transport = transport ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(settings.RequestTimeoutSeconds) };
        var timeout = TimeSpan.FromSeconds(settings.RequestTimeoutSeconds);
        _unsigned = new HttpClient(_transport, disposeHandler: false) { Timeout = timeout };
        _identity = new AnonymousIdentity(_unsigned, settings.IdentityUri, _identityPoolId, identityCacheFile);
        RequestTimeout = timeout;
    }

    /// <summary>The client of a game run: game time, the engine's main thread, the identity kept in the persistent folder.</summary>
    public static Lambda ForEngine(OnlineSettings settings, IAnalyticsLog? analytics) =>
        new(settings, () => GameTime.Time, MainThread.Post, analytics,
            Path.Combine(Application.PersistentDataPath, "cloud-identity"));

    public float RemoteTick => _remoteTick;

    /// <summary>The functions are served on this machine, which needs no network to reach them.</summary>
    public bool IsLocal => _lambdaEndpoint.IsLoopback;

    /// <summary>Requests whose callback has not run yet.</summary>
    public int RequestsInFlight => _requestsInFlight;

    public TimeSpan RequestTimeout { get; }

    /// <summary>A request went out more than 15 seconds after the last answer that arrived.</summary>
    public bool PlayerConnectionLost => _lastServerSend - _lastServerResponse > ConnectionLostSeconds;

    public RegionEndpoint CognitoIdentityRegionEndpoint => RegionEndpoint.GetBySystemName(_cognitoIdentityRegion);

    public RegionEndpoint LambdaRegionEndpoint => RegionEndpoint.GetBySystemName(_lambdaRegion);

    /// <summary>"multiplayer-" + stage + "-" + function + ":" + version.</summary>
    public string FullFunctionName(string function) => $"multiplayer-{_environment}-{function}:{_serverVersion}";

    /// <summary>
    /// Sends one request and returns at once. Later, on the main thread, exactly one of the callbacks is called:
    /// <paramref name="onSuccess"/> with the answer's "body" (absent when the answer has none), or
    /// <paramref name="onError"/> with a failure kind or the JSON text of "errorMessage".
    /// </summary>
    public void InvokeAsync(string function, string payload, Action<JsonNode?>? onSuccess, Action<string>? onError)
    {
        _lastServerSend = _time();
        _requestsInFlight++;
        var client = Client;
        _ = SendAsync(client, function, FullFunctionName(function), payload, onSuccess, onError);
    }

    public void Dispose()
    {
        _unsigned.Dispose();
        if (_ownsTransport)
        {
            _transport.Dispose();
        }
    }

    /// <summary>The signed function client, made on first use and kept; renewed shortly before its credentials expire.</summary>
    private Task<SignedClient> Client
    {
        get
        {
            if (_lambdaClient is { IsCompletedSuccessfully: true } ready
                && ready.Result.ExpiresUtc - DateTime.UtcNow < RenewBefore)
            {
                _lambdaClient = null;
            }

            return _lambdaClient ??= CreateClientAsync();
        }
    }

    private async Task<SignedClient> CreateClientAsync()
    {
        using var cancel = new CancellationTokenSource(RequestTimeout);
        var grant = await _identity.GetCredentialsAsync(cancel.Token).ConfigureAwait(false);
        var credentials = new SessionAWSCredentials(grant.Credentials.AccessKey, grant.Credentials.SecretKey, grant.Credentials.Token);
        var signer = new SigV4SigningHandler(credentials, LambdaRegionEndpoint, "lambda", _transport);
        var http = new HttpClient(signer, disposeHandler: false) { Timeout = RequestTimeout };
        return new SignedClient(http, grant.ExpiresUtc);
    }

    private async Task SendAsync(
        Task<SignedClient> clientTask,
        string function,
        string fullName,
        string payload,
        Action<JsonNode?>? onSuccess,
        Action<string>? onError)
    {
        Outcome outcome;
        try
        {
            var client = await clientTask.ConfigureAwait(false);
            var colon = fullName.LastIndexOf(':');
            var uri = new Uri(_lambdaEndpoint, "2015-03-31/functions/" + Uri.EscapeDataString(fullName[..colon])
                + "/invocations?Qualifier=" + Uri.EscapeDataString(fullName[(colon + 1)..]));
            using var request = new HttpRequestMessage(HttpMethod.Post, uri);
            request.Headers.TryAddWithoutValidation("X-Amz-Invocation-Type", "RequestResponse");
            request.Headers.TryAddWithoutValidation("X-Amz-Log-Type", "None");
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(payload));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await client.Http.SendAsync(request).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (response.StatusCode is >= HttpStatusCode.OK and < HttpStatusCode.MultipleChoices)
            {
                outcome = Outcome.Answer(bytes);
            }
            else
            {
                outcome = Outcome.Service(ServiceFailure.FromAnswer(response, ParseOrNull(bytes), "Invoke"), clientTask);
            }
        }
        catch (ServiceFailure failure)
        {
            outcome = Outcome.Service(failure, clientTask);
        }
        catch (Exception ex)
        {
            outcome = Outcome.Transport(TransportKind(ex), clientTask);
        }

        _postToMainThread(() => Deliver(function, payload, outcome, onSuccess, onError));
    }

    /// <summary>
    /// The back end refused a request because its "userId" belongs to another identity (raised on the main thread,
    /// with the request's payload, before the request's own error callback).
    /// </summary>
    public event Action<string>? OnUserIdTaken;

    private void Deliver(string function, string payload, Outcome outcome, Action<JsonNode?>? onSuccess, Action<string>? onError)
    {
        _requestsInFlight--;
        if (outcome.Failed is { } failedClient && ReferenceEquals(_lambdaClient, failedClient)
            && (failedClient.IsFaulted || outcome.Failure?.Status == HttpStatusCode.Forbidden))
        {
            // Credentials that could not be had or were refused are asked for again on the next call.
            _lambdaClient = null;
        }

        if (outcome.TransportKind is { } kind)
        {
            onError?.Invoke(kind);
            if (kind != "ConnectFailure")
            {
                LogServerException(function, kind);
            }

            return;
        }

        _lastServerResponse = _time();
        if (outcome.Failure is { } failure)
        {
            onError?.Invoke(failure.Text);
            LogServerException(function, failure.ErrorType);
            return;
        }

        // The functions answer in UTF-8; names in Portuguese or Russian must reach the other player intact.
        var answer = ParseOrNull(outcome.Bytes!);
        if (answer is not JsonObject envelope)
        {
            onError?.Invoke("InvalidResponse");
            LogServerException(function, "InvalidResponse");
            return;
        }

        if (!envelope.TryGetPropertyValue("errorMessage", out var errorMessage))
        {
            onSuccess?.Invoke(envelope.Member("body"));
            return;
        }

        var message = JsonText(errorMessage);
        if (JsonText(envelope.Member("errorType")) == "\"AccessDeniedException\""
            && message.Contains("belongs to another identity", StringComparison.Ordinal))
        {
            OnUserIdTaken?.Invoke(payload);
        }

        onError?.Invoke(message);
        _analytics?.LogEvent(AnalyticsEvents.ServerError, new AnalyticsParameters()
            .Add("FunctionName", function)
            .Add("Message", message)
            .Add("ErrorType", JsonText(envelope.Member("errorType")))
            .Add("StackTrace", JsonText(envelope.Member("stackTrace"))));
    }

    private void LogServerException(string function, string message) =>
        _analytics?.LogEvent(AnalyticsEvents.ServerException, new AnalyticsParameters()
            .Add("FunctionName", function)
            .Add("Message", message));

    private static string JsonText(JsonNode? node) => node?.ToJsonString(TextOptions) ?? "null";

    private static JsonNode? ParseOrNull(byte[] bytes)
    {
        try
        {
            return bytes.Length == 0 ? null : JsonNode.Parse(Encoding.UTF8.GetString(bytes));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The name of the connection failure behind an exception.</summary>
    internal static string TransportKind(Exception ex)
    {
        switch (ex)
        {
            case TaskCanceledException or OperationCanceledException or TimeoutException:
                return "Timeout";
            case HttpRequestException http:
                if (FindSocketError(http) is { } socket)
                {
                    return socket switch
                    {
                        SocketError.ConnectionRefused or SocketError.NetworkUnreachable or SocketError.HostUnreachable
                            or SocketError.HostDown or SocketError.AddressNotAvailable => "ConnectFailure",
                        SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => "NameResolutionFailure",
                        SocketError.TimedOut => "Timeout",
                        SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown => "ConnectionClosed",
                        _ => "ConnectFailure",
                    };
                }

                return http.HttpRequestError switch
                {
                    HttpRequestError.NameResolutionError => "NameResolutionFailure",
                    HttpRequestError.ConnectionError => "ConnectFailure",
                    HttpRequestError.SecureConnectionError => "SecureChannelFailure",
                    HttpRequestError.ResponseEnded => "ConnectionClosed",
                    HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError => "ServerProtocolViolation",
                    HttpRequestError.ProxyTunnelError => "ProxyNameResolutionFailure",
                    _ => "UnknownError",
                };
            case IOException or SocketException:
                return "ReceiveFailure";
            case JsonException:
                return "ServerProtocolViolation";
            default:
                return "UnknownError";
        }
    }

    private static SocketError? FindSocketError(Exception ex)
    {
        for (Exception? e = ex; e is not null; e = e.InnerException)
        {
            if (e is SocketException s)
            {
                return s.SocketErrorCode;
            }
        }

        return null;
    }

    private sealed record SignedClient(HttpClient Http, DateTime ExpiresUtc);

    private sealed record Outcome(byte[]? Bytes, string? TransportKind, ServiceFailure? Failure, Task<SignedClient>? Failed)
    {
        public static Outcome Answer(byte[] bytes) => new(bytes, null, null, null);

        public static Outcome Transport(string kind, Task<SignedClient> client) => new(null, kind, null, client);

        public static Outcome Service(ServiceFailure failure, Task<SignedClient> client) => new(null, null, failure, client);
    }
}
