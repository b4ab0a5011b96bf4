using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using PinDuel.Backend.Auth;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Hosting;

/// <summary>
/// The unauthenticated part of the Cognito Identity JSON 1.1 API: "GetId" makes an identity in a pool,
/// "GetCredentialsForIdentity" gives it temporary credentials for signing invocations.
/// </summary>
public sealed partial class CognitoIdentityEndpoint(
    IGameStore store,
    CredentialIssuer issuer,
    RateLimiter limiter,
    TimeProvider clock,
    BackendOptions options,
    RequestLog? log)
{
    public const string TargetPrefix = "AWSCognitoIdentityService.";
    private const int MaxBodyBytes = 16 * 1024;

    [GeneratedRegex(@"^[\w-]+:[0-9a-f-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();

    public async Task HandleAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var target = AwsWire.Header(context, "X-Amz-Target") ?? "";
        var operation = target.StartsWith(TargetPrefix, StringComparison.Ordinal) ? target[TargetPrefix.Length..] : target;
        var result = await RunAsync(context, operation);
        log?.Write("cognito." + (operation.Length > 40 ? operation[..40] : operation), null, result,
            Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private async Task<string> RunAsync(HttpContext context, string operation)
    {
        context.Response.Headers["x-amzn-RequestId"] = RequestIds.Next();
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (!limiter.TryAcquire("ip:" + address, out var retryAfter))
        {
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return await Error(context, 429, "TooManyRequestsException", "Too many identity requests from this address.");
        }
        var body = await AwsWire.ReadBodyAsync(context, MaxBodyBytes);
        if (body is null)
        {
            return await Error(context, 400, "InvalidParameterException", "The request is too large.");
        }
        if (!AwsWire.IsReadableText(body))
        {
            return await Error(context, 400, "SerializationException", "The request body is not valid UTF-8 text.");
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body.Length == 0 ? "{}"u8.ToArray() : body);
        }
        catch (JsonException)
        {
            return await Error(context, 400, "SerializationException", "The request body is not valid JSON.");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return await Error(context, 400, "SerializationException", "The request body must be a JSON object.");
            }
            if (root.TryGetProperty("Logins", out var logins) && logins.ValueKind == JsonValueKind.Object && logins.EnumerateObject().Any())
            {
                return await Error(context, 400, "NotAuthorizedException", "Only unauthenticated identities are served here.");
            }
            return operation switch
            {
                "GetId" => await GetIdAsync(context, root),
                "GetCredentialsForIdentity" => await GetCredentialsAsync(context, root),
                _ => await Error(context, 400, "UnknownOperationException", "This identity operation is not served here."),
            };
        }
    }

    private async Task<string> GetIdAsync(HttpContext context, JsonElement root)
    {
        var pool = WellFormed(root, "IdentityPoolId");
        if (pool is null)
        {
            return await Error(context, 400, "ValidationException",
                "1 validation error detected: Value at 'identityPoolId' failed to satisfy constraint: "
                + @"Member must satisfy regular expression pattern: [\w-]+:[0-9a-f-]+");
        }
        if (options.IdentityPools.Count > 0 && !options.IdentityPools.Contains(pool))
        {
            return await Error(context, 400, "ResourceNotFoundException", "IdentityPool '" + pool + "' not found.");
        }
        var identityId = pool[..pool.IndexOf(':')] + ":" + Guid.NewGuid().ToString("D");
        await store.CreateIdentityAsync(identityId, pool, clock.GetUtcNow());
        await Ok(context, w =>
        {
            w.WriteStartObject();
            w.WriteString("IdentityId", identityId);
            w.WriteEndObject();
        });
        return "ok";
    }

    private async Task<string> GetCredentialsAsync(HttpContext context, JsonElement root)
    {
        var identityId = WellFormed(root, "IdentityId");
        if (identityId is null)
        {
            return await Error(context, 400, "ValidationException",
                "1 validation error detected: Value at 'identityId' failed to satisfy constraint: "
                + @"Member must satisfy regular expression pattern: [\w-]+:[0-9a-f-]+");
        }
        if (!await store.IdentityExistsAsync(identityId))
        {
            return await Error(context, 400, "ResourceNotFoundException", "Identity '" + identityId + "' not found.");
        }
        var credentials = issuer.Issue(identityId, clock.GetUtcNow());
        await Ok(context, w =>
        {
            w.WriteStartObject();
            w.WriteStartObject("Credentials");
            w.WriteString("AccessKeyId", credentials.AccessKeyId);
            w.WriteNumber("Expiration", credentials.Expiration.ToUnixTimeSeconds());
            w.WriteString("SecretKey", credentials.SecretKey);
            w.WriteString("SessionToken", credentials.SessionToken);
            w.WriteEndObject();
            w.WriteString("IdentityId", identityId);
            w.WriteEndObject();
        });
        return "ok";
    }

    private static string? WellFormed(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            && value.GetString() is { Length: > 0 and <= 100 } text && IdPattern().IsMatch(text) ? text : null;

    private static Task Ok(HttpContext context, Action<Utf8JsonWriter> write)
    {
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/x-amz-json-1.1";
        return AwsWire.WriteJsonAsync(context, write);
    }

    private static async Task<string> Error(HttpContext context, int status, string type, string message)
    {
        await AwsWire.WriteJson11ErrorAsync(context, status, type, message);
        return $"{status} {type}";
    }
}
