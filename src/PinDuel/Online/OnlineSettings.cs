using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PinDuel.Online;

/// <summary>
/// Where and how the game reaches its cloud functions. Read from data/online.json; environment variables
/// override the file so a tester can point a build at another back end without editing it.
/// </summary>
public sealed record OnlineSettings
{
    public const string DefaultLocalBackend = "http://127.0.0.1:7878";

    /// <summary>Online play is switched on.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Base address of the identity service; empty means the public service of the identity region.</summary>
    public string IdentityEndpoint { get; init; } = DefaultLocalBackend;

    /// <summary>Base address of the function service; empty means the public service of the function region.</summary>
    public string LambdaEndpoint { get; init; } = DefaultLocalBackend;

    public string IdentityPoolId { get; init; } = "ap-south-1:6f1c2a4e-93b7-4d1e-8a25-0c7e5b9d3f41";

    public string CognitoIdentityRegion { get; init; } = "ap-south-1";

    public string LambdaRegion { get; init; } = "ap-south-1";

    /// <summary>Deployment stage put into function names.</summary>
    public string Environment { get; init; } = "prod";

    /// <summary>Function version or alias put into function names.</summary>
    public string ServerVersion { get; init; } = "6";

    /// <summary>Seconds between two event requests of the same kind.</summary>
    public float RemoteTick { get; init; } = 1f;

    /// <summary>Seconds per event tick.</summary>
    public float LocalTick { get; init; } = 0.5f;

    /// <summary>Seconds before a request with no answer fails as "Timeout".</summary>
    public float RequestTimeoutSeconds { get; init; } = 10f;

    /// <summary>The back end's dll to start when nothing answers on the default local address; empty to look next to the game.</summary>
    public string BackendPath { get; init; } = string.Empty;

    public Uri IdentityUri => ResolveEndpoint(IdentityEndpoint, "cognito-identity", CognitoIdentityRegion);

    public Uri LambdaUri => ResolveEndpoint(LambdaEndpoint, "lambda", LambdaRegion);

    /// <summary>The settings file next to the game's binary.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", "online.json");

    /// <summary>
    /// Reads the file (missing file: the built-in values), then applies the environment. Problems are
    /// reported through <paramref name="log"/> and never stop the game: a bad file gives the built-in values,
    /// and an endpoint that would send credentials unencrypted to another machine switches online play off.
    /// </summary>
    public static OnlineSettings Load(string? path = null, Func<string, string?>? environment = null, Action<string>? log = null)
    {
        path ??= DefaultPath;
        environment ??= System.Environment.GetEnvironmentVariable;
        var settings = new OnlineSettings();
        if (File.Exists(path))
        {
            try
            {
                settings = FromJson(File.ReadAllText(path));
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or FormatException)
            {
                log?.Invoke($"Cannot read online settings {path}: {ex.Message}");
            }
        }

        settings = settings.WithEnvironment(environment, log);
        return settings.Validated(log);
    }

    public static OnlineSettings FromJson(string json)
    {
        var node = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the settings are not a JSON object");
        var d = new OnlineSettings();
        return new OnlineSettings
        {
            Enabled = node.Member("enabled")?.GetValueKind() is JsonValueKind.True or JsonValueKind.False
                ? node.ReadBool("enabled") : d.Enabled,
            IdentityEndpoint = node.ReadText("identityEndpoint") ?? d.IdentityEndpoint,
            LambdaEndpoint = node.ReadText("lambdaEndpoint") ?? d.LambdaEndpoint,
            IdentityPoolId = node.ReadText("identityPoolId") ?? d.IdentityPoolId,
            CognitoIdentityRegion = node.ReadText("cognitoIdentityRegion") ?? d.CognitoIdentityRegion,
            LambdaRegion = node.ReadText("lambdaRegion") ?? d.LambdaRegion,
            Environment = node.ReadText("environment") ?? d.Environment,
            ServerVersion = node.ReadText("serverVersion") ?? d.ServerVersion,
            RemoteTick = PositiveOr(node.ReadDouble("remoteTick"), d.RemoteTick),
            LocalTick = PositiveOr(node.ReadDouble("localTick"), d.LocalTick),
            RequestTimeoutSeconds = PositiveOr(node.ReadDouble("requestTimeoutSeconds"), d.RequestTimeoutSeconds),
            BackendPath = node.ReadText("backendPath") ?? d.BackendPath,
        };
    }

    private OnlineSettings WithEnvironment(Func<string, string?> env, Action<string>? log)
    {
        var s = this;
        if (Nonempty(env("PINDUEL_BACKEND_URL")) is { } backend)
        {
            s = s with { IdentityEndpoint = backend, LambdaEndpoint = backend };
        }

        s = s with
        {
            IdentityEndpoint = Nonempty(env("PINDUEL_IDENTITY_URL")) ?? s.IdentityEndpoint,
            LambdaEndpoint = Nonempty(env("PINDUEL_LAMBDA_URL")) ?? s.LambdaEndpoint,
            IdentityPoolId = Nonempty(env("PINDUEL_IDENTITY_POOL")) ?? s.IdentityPoolId,
            CognitoIdentityRegion = Nonempty(env("PINDUEL_IDENTITY_REGION")) ?? s.CognitoIdentityRegion,
            LambdaRegion = Nonempty(env("PINDUEL_LAMBDA_REGION")) ?? s.LambdaRegion,
            Environment = Nonempty(env("PINDUEL_STAGE")) ?? s.Environment,
            ServerVersion = Nonempty(env("PINDUEL_SERVER_VERSION")) ?? s.ServerVersion,
            BackendPath = Nonempty(env("PINDUEL_BACKEND_PATH")) ?? s.BackendPath,
        };
        if (Nonempty(env("PINDUEL_ONLINE")) is { } online)
        {
            switch (online.ToLowerInvariant())
            {
                case "1" or "true" or "on" or "yes":
                    s = s with { Enabled = true };
                    break;
                case "0" or "false" or "off" or "no":
                    s = s with { Enabled = false };
                    break;
                default:
                    log?.Invoke($"PINDUEL_ONLINE must be on or off, not \"{online}\"; ignored");
                    break;
            }
        }

        return s;
    }

    /// <summary>Both services at one address (the command line's --backend), checked like the file's.</summary>
    public OnlineSettings WithBackend(string address, Action<string>? log = null) =>
        (this with { IdentityEndpoint = address, LambdaEndpoint = address, Enabled = true }).Validated(log);

    private OnlineSettings Validated(Action<string>? log)
    {
        foreach (var (name, value, service, region) in new[]
        {
            ("identity endpoint", IdentityEndpoint, "cognito-identity", CognitoIdentityRegion),
            ("function endpoint", LambdaEndpoint, "lambda", LambdaRegion),
        })
        {
            Uri uri;
            try
            {
                uri = ResolveEndpoint(value, service, region);
            }
            catch (FormatException ex)
            {
                log?.Invoke($"Online play switched off: the {name} is not usable: {ex.Message}");
                return this with { Enabled = false };
            }

            // Temporary credentials travel with every request; only this machine may see them unencrypted.
            if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            {
                log?.Invoke($"Online play switched off: the {name} {uri} is plain http to another machine; use https");
                return this with { Enabled = false };
            }
        }

        return this;
    }

    private static Uri ResolveEndpoint(string endpoint, string service, string region)
    {
        if (string.IsNullOrWhiteSpace(endpoint))
        {
            if (string.IsNullOrWhiteSpace(region) || !region.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            {
                throw new FormatException($"region \"{region}\" is not a region name");
            }

            return new Uri($"https://{service}.{region}.amazonaws.com/");
        }

        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new FormatException($"\"{endpoint}\" is not an http or https address");
        }

        // Function paths are resolved against the base, which must end with a slash to keep its own path.
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    private static string? Nonempty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    private static float PositiveOr(double value, float fallback) =>
        value > 0 && double.IsFinite(value) ? (float)value : fallback;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"online {(Enabled ? "on" : "off")}, identity {IdentityUri}, functions {LambdaUri}, stage {Environment}, version {ServerVersion}");
}
