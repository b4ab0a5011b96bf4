using System.Globalization;

namespace PinDuel.Backend.Hosting;

/// <summary>The settings of the local host, from the command line with environment variables as fallbacks.</summary>
public sealed record BackendOptions
{
    public const string DefaultUrls = "http://127.0.0.1:7878";

    public string Urls { get; init; } = DefaultUrls;
    public string DataDir { get; init; } = DefaultDataDir();
    public string Store { get; init; } = "sqlite";
    public string? DynamoDbUrl { get; init; }
    public string DynamoDbTable { get; init; } = "pinduel";
    public string? DynamoDbRegion { get; init; }
    public string Stage { get; init; } = "prod";
    public string Version { get; init; } = "6";

    /// <summary>Identity pools served; empty serves any well-formed pool id.</summary>
    public IReadOnlyList<string> IdentityPools { get; init; } = [];

    /// <summary>Invocations per second and burst per identity; 0 turns the limit off.</summary>
    public double RateLimit { get; init; } = 10;
    public double RateBurst { get; init; } = 30;

    /// <summary>
    /// Invocations per second and burst per client address, counted before the signature is checked, so that a flood of
    /// forged requests costs little; room for a few dozen players behind one address. 0 turns the limit off.
    /// </summary>
    public double AddressRateLimit { get; init; } = 100;
    public double AddressRateBurst { get; init; } = 200;

    /// <summary>Identity-service calls per second and burst per client address; 0 turns the limit off.</summary>
    public double IdentityRateLimit { get; init; } = 5;
    public double IdentityRateBurst { get; init; } = 50;

    public TimeSpan CredentialLifetime { get; init; } = TimeSpan.FromHours(1);
    public bool LogRequests { get; init; } = true;

    /// <summary>The server key for credentials, base64; when absent it is read from (or created in) the data folder.</summary>
    public string? ServerKey { get; init; }

    public const string Help = """
        pinduel-backend: the PinDuel cloud functions and a local host that speaks the AWS Lambda Invoke
        and Cognito Identity protocols, so the game (or any AWS SDK) can use it as it uses AWS.

        Usage: pinduel-backend [options]

          --urls URL              where to listen (default http://127.0.0.1:7878; port 0 picks a free port)
          --data-dir DIR          folder of the SQLite file and the server key
          --store sqlite|dynamodb where matches, events and trophies are kept (default sqlite)
          --dynamodb-url URL      DynamoDB endpoint (default: the AWS endpoint of the region)
          --dynamodb-table NAME   DynamoDB table (default pinduel; created when missing)
          --dynamodb-region NAME  DynamoDB region (default from AWS_REGION)
          --stage NAME            stage in the function names multiplayer-STAGE-FUNCTION (default prod)
          --version NAME          version served besides $LATEST (default 6)
          --identity-pool ID      serve only this identity pool (repeatable; default: any well-formed id)
          --rate-limit N          invocations per second per identity (default 10, 0 = off)
          --rate-burst N          burst per identity (default 30)
          --address-rate-limit N  invocations per second per client address, checked before the signature
                                  (default 100, burst twice that; 0 = off, e.g. behind a proxy that hides addresses)
          --quiet                 no line per request
          --help                  this text

        Environment: PINDUEL_BACKEND_URLS, PINDUEL_BACKEND_DATA_DIR, PINDUEL_BACKEND_STORE,
        PINDUEL_DYNAMODB_URL, PINDUEL_DYNAMODB_TABLE, AWS_REGION, and PINDUEL_BACKEND_KEY (base64 server key,
        needed when several hosts share one DynamoDB table).

        The identity service and the functions share one address: Cognito calls are POST / with
        X-Amz-Target: AWSCognitoIdentityService.GetId or .GetCredentialsForIdentity; invocations are
        POST /2015-03-31/functions/multiplayer-prod-FUNCTION/invocations?Qualifier=6, signed with SigV4.
        SIGINT or SIGTERM stops the host after the requests in flight.
        """;

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "PinDuel", "backend");

    /// <summary>Parses the command line; <paramref name="error"/> is set for an unknown option or a bad value.</summary>
    public static BackendOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment, out bool help, out string? error)
    {
        help = false;
        error = null;
        var pools = new List<string>();
        var options = new BackendOptions
        {
            Urls = environment("PINDUEL_BACKEND_URLS") ?? DefaultUrls,
            DataDir = environment("PINDUEL_BACKEND_DATA_DIR") ?? DefaultDataDir(),
            Store = environment("PINDUEL_BACKEND_STORE") ?? "sqlite",
            DynamoDbUrl = environment("PINDUEL_DYNAMODB_URL"),
            DynamoDbTable = environment("PINDUEL_DYNAMODB_TABLE") ?? "pinduel",
            DynamoDbRegion = environment("AWS_REGION"),
            ServerKey = environment("PINDUEL_BACKEND_KEY"),
        };
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string? Value()
            {
                if (inline is not null)
                {
                    return inline;
                }
                if (i + 1 < args.Count)
                {
                    return args[++i];
                }
                return null;
            }
            double? Number(string name)
            {
                var text = Value();
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= 0)
                {
                    return n;
                }
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--quiet":
                    options = options with { LogRequests = false };
                    break;
                case "--urls" or "--data-dir" or "--store" or "--dynamodb-url" or "--dynamodb-table" or "--dynamodb-region"
                    or "--stage" or "--version" or "--identity-pool":
                    var value = Value();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{arg} needs a value.";
                        return options;
                    }
                    options = arg switch
                    {
                        "--urls" => options with { Urls = value },
                        "--data-dir" => options with { DataDir = value },
                        "--store" => options with { Store = value },
                        "--dynamodb-url" => options with { DynamoDbUrl = value },
                        "--dynamodb-table" => options with { DynamoDbTable = value },
                        "--dynamodb-region" => options with { DynamoDbRegion = value },
                        "--stage" => options with { Stage = value },
                        "--version" => options with { Version = value },
                        _ => options,
                    };
                    if (arg == "--identity-pool")
                    {
                        pools.Add(value);
                    }
                    break;
                case "--address-rate-limit":
                    if (Number(arg) is not { } perAddress)
                    {
                        error = $"{arg} needs a number of at least 0.";
                        return options;
                    }
                    options = options with { AddressRateLimit = perAddress, AddressRateBurst = 2 * perAddress };
                    break;
                case "--rate-limit" or "--rate-burst":
                    if (Number(arg) is not { } number)
                    {
                        error = $"{arg} needs a number of at least 0.";
                        return options;
                    }
                    options = arg == "--rate-limit" ? options with { RateLimit = number } : options with { RateBurst = number };
                    break;
                default:
                    error = $"Unknown option {args[i]}; see --help.";
                    return options;
            }
        }
        if (options.Store is not ("sqlite" or "dynamodb"))
        {
            error = "--store must be sqlite or dynamodb.";
        }
        return pools.Count > 0 ? options with { IdentityPools = pools } : options;
    }
}
