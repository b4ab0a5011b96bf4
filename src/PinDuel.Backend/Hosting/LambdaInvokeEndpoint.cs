using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using PinDuel.Backend.Auth;
using PinDuel.Backend.Functions;

namespace PinDuel.Backend.Hosting;

/// <summary>
/// POST /2015-03-31/functions/{name}/invocations of the Lambda Invoke API. The function runs only for a request
/// signed with credentials this host issued; its answer is the payload, with X-Amz-Function-Error when it failed.
/// </summary>
public sealed class LambdaInvokeEndpoint(
    FunctionInvoker invoker,
    SigV4Verifier verifier,
    RateLimiter limiter,
    RateLimiter addressLimiter,
    TimeProvider clock,
    BackendOptions options,
    RequestLog? log,
    ILogger logger)
{
    public const string PathPrefix = "/2015-03-31/functions/";
    public const string PathSuffix = "/invocations";
    public const int MaxPayloadBytes = 256 * 1024;
    private const string Account = "000000000000";
    private static readonly JsonDocumentOptions JsonOptions = new() { MaxDepth = 32 };

    private readonly string _prefix = "multiplayer-" + options.Stage + "-";

    public async Task HandleAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var (function, user, result) = await InvokeAsync(context);
        log?.Write(function, user, result, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private async Task<(string Function, string? User, string Result)> InvokeAsync(HttpContext context)
    {
        context.Response.Headers["x-amzn-RequestId"] = RequestIds.Next();
        var (rawPath, rawQuery) = AwsWire.RawTarget(context);
        var segment = rawPath.Length > PathPrefix.Length + PathSuffix.Length
            ? rawPath[PathPrefix.Length..^PathSuffix.Length]
            : "";
        string target;
        try
        {
            target = Uri.UnescapeDataString(segment);
        }
        catch (UriFormatException)
        {
            target = "";
        }
        var shown = target.Length > 80 ? target[..80] : target;

        // Before the body is read and the signature checked: a flood from one address must not cost a verification each.
        if (addressLimiter.Enabled
            && !addressLimiter.TryAcquire(context.Connection.RemoteIpAddress?.ToString() ?? "unknown", out var addressWait))
        {
            return await TooMany(context, shown, addressWait);
        }

        var body = await AwsWire.ReadBodyAsync(context, MaxPayloadBytes);
        if (body is null)
        {
            return await Refuse(context, shown, 413, "RequestTooLargeException",
                $"Request must be smaller than {MaxPayloadBytes} bytes for the InvokeFunction operation");
        }

        var now = clock.GetUtcNow();
        var auth = verifier.Verify(new SignedRequest
        {
            Method = context.Request.Method,
            RawPath = rawPath,
            RawQuery = rawQuery,
            Header = name => AwsWire.Header(context, name),
            PayloadHash = SigV4.Sha256Hex(body),
        }, now);
        if (!auth.Ok)
        {
            return await Refuse(context, shown, 403, auth.Failure!.ErrorType, auth.Failure.Message);
        }

        if (!limiter.TryAcquire(auth.IdentityId ?? "", out var retryAfter))
        {
            return await TooMany(context, shown, retryAfter);
        }

        var queryQualifier = QueryValue(rawQuery, "Qualifier");
        if (!FunctionAddress.TryParse(target, out var address))
        {
            return await Refuse(context, shown, 400, "InvalidParameterValueException", "The function name is not valid.");
        }
        if (address.Qualifier is not null && queryQualifier is not null && address.Qualifier != queryQualifier)
        {
            return await Refuse(context, shown, 400, "InvalidParameterValueException",
                "The derived qualifier from the function name does not match the specified qualifier.");
        }
        var qualifier = address.Qualifier ?? queryQualifier ?? "$LATEST";
        var shortName = address.Name.StartsWith(_prefix, StringComparison.Ordinal) ? address.Name[_prefix.Length..] : "";
        if (!invoker.Has(shortName) || (qualifier != options.Version && qualifier != "$LATEST"))
        {
            var arn = $"arn:aws:lambda:local:{Account}:function:{address.Name}"
                + ((address.Qualifier ?? queryQualifier) is { } q ? ":" + q : "");
            return await Refuse(context, shown, 404, "ResourceNotFoundException", "Function not found: " + arn,
                w => w.WriteString("Message", "Function not found: " + arn), statusWord: true);
        }

        var invocationType = AwsWire.Header(context, "X-Amz-Invocation-Type") ?? "RequestResponse";
        if (invocationType is not ("RequestResponse" or "Event" or "DryRun"))
        {
            return await Refuse(context, shortName, 400, "InvalidParameterValueException",
                $"1 validation error detected: Value '{(invocationType.Length > 40 ? invocationType[..40] : invocationType)}' at 'invocationType' "
                + "failed to satisfy constraint: Member must satisfy enum value set: [Event, RequestResponse, DryRun]");
        }

        JsonDocument document;
        try
        {
            if (!AwsWire.IsReadableText(body))
            {
                throw new JsonException("not UTF-8");
            }
            document = body.Length == 0 ? JsonDocument.Parse("{}") : JsonDocument.Parse(body, JsonOptions);
        }
        catch (JsonException)
        {
            return await Refuse(context, shortName, 400, "InvalidRequestContentException",
                "Could not parse request body into json: the payload is not valid UTF-8 JSON.");
        }

        using (document)
        {
            var user = document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("userId", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
            var executed = qualifier == "$LATEST" ? "$LATEST" : options.Version;
            if (invocationType == "DryRun")
            {
                context.Response.StatusCode = 204;
                return (shortName, user, "dry-run");
            }
            var functionContext = new FunctionContext(auth.IdentityId, now);
            if (invocationType == "Event")
            {
                // The caller does not wait: keep a copy of the request for the background run.
                var copy = document.RootElement.Clone();
                _ = Task.Run(async () =>
                {
                    var outcome = await invoker.InvokeAsync(shortName, copy, functionContext, Fault(shortName));
                    log?.Write(shortName, user, "async " + (outcome.ErrorType ?? "ok"), 0);
                });
                context.Response.StatusCode = 202;
                return (shortName, user, "queued");
            }
            var result = await invoker.InvokeAsync(shortName, document.RootElement, functionContext, Fault(shortName));
            context.Response.StatusCode = 200;
            context.Response.Headers["X-Amz-Executed-Version"] = executed;
            if (result.ErrorType is not null)
            {
                context.Response.Headers["X-Amz-Function-Error"] = "Unhandled";
            }
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = result.Payload.Length;
            await context.Response.Body.WriteAsync(result.Payload);
            return (shortName, user, result.ErrorType ?? "ok");
        }
    }

    // The first value of a query parameter, read as the request's query collection would (name in any case, decoded)
    // without building that collection for every call.
    private static string? QueryValue(string rawQuery, string name)
    {
        foreach (var pair in new QueryStringEnumerable(rawQuery))
        {
            if (pair.DecodeName().Span.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                return pair.DecodeValue().ToString();
            }
        }
        return null;
    }

    private static Task<(string, string?, string)> TooMany(HttpContext context, string function, TimeSpan retryAfter)
    {
        var seconds = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        context.Response.Headers.RetryAfter = seconds;
        return Refuse(context, function, 429, "TooManyRequestsException", "Rate exceeded", w =>
        {
            w.WriteString("Reason", "CallerRateLimitExceeded");
            w.WriteString("retryAfterSeconds", seconds);
        });
    }

    private static readonly Action<ILogger, string, Exception?> FunctionFailed =
        LoggerMessage.Define<string>(LogLevel.Error, new EventId(1, "FunctionFailed"), "Function {Function} failed");

    // One fault handler per function, made once rather than for every request.
    private readonly Dictionary<string, Action<Exception>> _faults = invoker.Names.ToDictionary(
        name => name, name => (Action<Exception>)(e => FunctionFailed(logger, name, e)), StringComparer.Ordinal);

    private Action<Exception> Fault(string function) => _faults[function];

    private static async Task<(string, string?, string)> Refuse(HttpContext context, string function, int status, string type,
        string message, Action<Utf8JsonWriter>? extra = null, bool statusWord = false)
    {
        // Lambda writes "Message" for its own resource errors and "message" for the front door's.
        if (statusWord)
        {
            context.Response.StatusCode = status;
            context.Response.Headers["x-amzn-ErrorType"] = type;
            context.Response.ContentType = "application/json";
            await AwsWire.WriteJsonAsync(context, w =>
            {
                w.WriteStartObject();
                w.WriteString("Type", "User");
                extra?.Invoke(w);
                w.WriteEndObject();
            });
        }
        else
        {
            await AwsWire.WriteRestJsonErrorAsync(context, status, type, message, extra);
        }
        return (function.Length == 0 ? "-" : function, null, $"{status} {type}");
    }
}
