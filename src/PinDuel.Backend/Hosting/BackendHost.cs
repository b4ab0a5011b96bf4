using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using PinDuel.Backend.Auth;
using PinDuel.Backend.Functions;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Hosting;

/// <summary>
/// The local host: Kestrel serving the Cognito Identity API and the Lambda Invoke API on one address.
/// Tests and the benchmark start it in-process; the executable starts it from the command line.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    private static readonly TimeSpan PurgeEvery = TimeSpan.FromMinutes(10);
    private readonly WebApplication _app;
    private readonly RequestLog? _log;
    private readonly CancellationTokenSource _stopping = new();
    private Task? _purge;
    private int _disposed;

    private BackendHost(WebApplication app, IGameStore store, RequestLog? log, BackendLimits limits, TimeProvider clock)
    {
        _app = app;
        Store = store;
        _log = log;
        Limits = limits;
        Clock = clock;
    }

    public IGameStore Store { get; }
    public BackendLimits Limits { get; }
    public TimeProvider Clock { get; }

    /// <summary>The address actually bound (the port is known only after start when 0 was asked).</summary>
    public Uri BaseAddress { get; private set; } = new(BackendOptions.DefaultUrls);

    /// <summary>Builds and starts a host. <paramref name="store"/> defaults to the one the options name.</summary>
    public static async Task<BackendHost> StartAsync(BackendOptions options, IGameStore? store = null, TimeProvider? clock = null,
        BackendLimits? limits = null, TextWriter? logOutput = null, CancellationToken cancellationToken = default)
    {
        clock ??= TimeProvider.System;
        limits ??= new BackendLimits();
        store ??= CreateStore(options);
        await store.InitializeAsync(cancellationToken);

        // A settings file is read once at start, not watched: watching for changes put a watch on every folder
        // under the working directory (the whole disk when started from /), and every write there woke it.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = ["--hostBuilder:reloadConfigOnChange=false"] });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1024 * 1024;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // The host's per-request diagnostics log nothing at this level, but while their category is on at all they
        // start a trace activity and a log scope for every request (the request log below says what is needed).
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(10));
        var app = builder.Build();

        var log = options.LogRequests ? new RequestLog(logOutput ?? Console.Out) : null;
        var issuer = new CredentialIssuer(ServerKey.Load(options), options.CredentialLifetime);
        var verifier = new SigV4Verifier(issuer, "lambda", TimeSpan.FromMinutes(5));
        var invoker = new FunctionInvoker(store, limits, clock);
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PinDuel.Backend");
        var lambda = new LambdaInvokeEndpoint(invoker, verifier, new RateLimiter(clock, options.RateLimit, options.RateBurst),
            new RateLimiter(clock, options.AddressRateLimit, options.AddressRateBurst), clock, options, log, logger);
        var cognito = new CognitoIdentityEndpoint(store, issuer,
            new RateLimiter(clock, options.IdentityRateLimit, options.IdentityRateBurst), clock, options, log);

        app.Run(context =>
        {
            var request = context.Request;
            var path = request.Path.Value ?? "/";
            if (HttpMethods.IsPost(request.Method) && path.StartsWith(LambdaInvokeEndpoint.PathPrefix, StringComparison.Ordinal)
                && path.EndsWith(LambdaInvokeEndpoint.PathSuffix, StringComparison.Ordinal))
            {
                return lambda.HandleAsync(context);
            }
            if (HttpMethods.IsPost(request.Method) && path == "/" && request.Headers.ContainsKey("X-Amz-Target"))
            {
                return cognito.HandleAsync(context);
            }
            if (HttpMethods.IsGet(request.Method) && path is "/" or "/health")
            {
                return AwsWire.WriteJsonAsync(context, w =>
                {
                    w.WriteStartObject();
                    w.WriteString("service", "pinduel-backend");
                    w.WriteString("stage", options.Stage);
                    w.WriteString("version", options.Version);
                    w.WriteEndObject();
                });
            }
            return AwsWire.WriteRestJsonErrorAsync(context, 404, "UnknownOperationException", "Unknown operation " + request.Method + " " + path);
        });

        var host = new BackendHost(app, store, log, limits, clock);
        await app.StartAsync(cancellationToken);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        if (bound is not null)
        {
            host.BaseAddress = new Uri(bound.Replace("://[::]", "://localhost", StringComparison.Ordinal)
                .Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal));
        }
        host._purge = host.PurgeLoopAsync();
        return host;
    }

    public static IGameStore CreateStore(BackendOptions options) => options.Store switch
    {
        "dynamodb" => new DynamoDbGameStore(DynamoDbGameStore.CreateClient(options.DynamoDbUrl, options.DynamoDbRegion), options.DynamoDbTable),
        _ => new SqliteGameStore(Path.Combine(options.DataDir, "pinduel-backend.db")),
    };

    /// <summary>Completes when the process is asked to stop (SIGINT, SIGTERM) or <see cref="StopAsync"/> runs.</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        await _stopping.CancelAsync();
        await _app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        await StopAsync();
        if (_purge is not null)
        {
            await _purge;
        }
        await _app.DisposeAsync();
        if (_log is not null)
        {
            await _log.DisposeAsync();
        }
        await Store.DisposeAsync();
        _stopping.Dispose();
    }

    private async Task PurgeLoopAsync()
    {
        try
        {
            using var timer = new PeriodicTimer(PurgeEvery);
            while (await timer.WaitForNextTickAsync(_stopping.Token))
            {
                try
                {
                    await Store.PurgeAsync(Clock.GetUtcNow() - Limits.MatchRetention);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Console.Error.WriteLine("Purging old matches failed: " + e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
