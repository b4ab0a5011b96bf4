using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace PinDuel.Backend.Hosting;

/// <summary>Small pieces of the AWS wire formats shared by the two endpoints.</summary>
public static class AwsWire
{
    /// <summary>A service error of a REST-JSON service such as Lambda: status, x-amzn-ErrorType and {"Type", "message"}.</summary>
    public static Task WriteRestJsonErrorAsync(HttpContext context, int status, string errorType, string message,
        Action<Utf8JsonWriter>? extra = null)
    {
        context.Response.StatusCode = status;
        context.Response.Headers["x-amzn-ErrorType"] = errorType;
        context.Response.ContentType = "application/json";
        return WriteJsonAsync(context, w =>
        {
            w.WriteStartObject();
            w.WriteString("Type", status >= 500 ? "Service" : "User");
            w.WriteString("message", message);
            extra?.Invoke(w);
            w.WriteEndObject();
        });
    }

    /// <summary>An error of a JSON 1.1 service such as Cognito Identity: {"__type", "message"}.</summary>
    public static Task WriteJson11ErrorAsync(HttpContext context, int status, string errorType, string message)
    {
        context.Response.StatusCode = status;
        context.Response.Headers["x-amzn-ErrorType"] = errorType;
        context.Response.ContentType = "application/x-amz-json-1.1";
        return WriteJsonAsync(context, w =>
        {
            w.WriteStartObject();
            w.WriteString("__type", errorType);
            w.WriteString("message", message);
            w.WriteEndObject();
        });
    }

    public static async Task WriteJsonAsync(HttpContext context, Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            write(writer);
        }
        context.Response.ContentLength = buffer.WrittenCount;
        await context.Response.Body.WriteAsync(buffer.WrittenMemory);
    }

    /// <summary>Reads the whole body, or gives null when it is longer than <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]?> ReadBodyAsync(HttpContext context, int maxBytes)
    {
        var declared = context.Request.ContentLength;
        if (declared > maxBytes)
        {
            return null;
        }
        var buffer = new byte[declared is { } d ? (int)d : 4096];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    return null;
                }
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxBytes + 1));
            }
            var read = await context.Request.Body.ReadAsync(buffer.AsMemory(length));
            if (read == 0)
            {
                break;
            }
            length += read;
            if (length > maxBytes)
            {
                return null;
            }
        }
        return length == buffer.Length ? buffer : buffer[..length];
    }

    /// <summary>The request target as it came over the wire, split into path and query (without '?').</summary>
    public static (string Path, string Query) RawTarget(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? (context.Request.Path + context.Request.QueryString);
        var q = raw.IndexOf('?');
        return q < 0 ? (raw, "") : (raw[..q], raw[(q + 1)..]);
    }

    public static string? Header(HttpContext context, string name) =>
        context.Request.Headers.TryGetValue(name, out var values) && values.Count > 0 ? string.Join(',', values.ToArray()) : null;
}
