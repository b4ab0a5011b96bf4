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
        context.Request.Headers.TryGetValue(name, out var values) && values.Count > 0 ? values.ToString() : null;

    /// <summary>
    /// True when the body is UTF-8 and no string escape in it names half a surrogate pair ("\ud800" alone): such text
    /// parses as JSON but cannot be read as a string, so it is refused as a bad request before anything reads it.
    /// </summary>
    public static bool IsReadableText(ReadOnlySpan<byte> body)
    {
        if (!System.Text.Unicode.Utf8.IsValid(body))
        {
            return false;
        }
        // Outside strings a JSON text has no backslash, so every one found here starts an escape.
        var at = Next(body, 0);
        while (at >= 0 && at + 1 < body.Length)
        {
            if (body[at + 1] != 'u' || at + 6 > body.Length || !TryHex(body.Slice(at + 2, 4), out var unit))
            {
                at = Next(body, at + 2);
                continue;
            }
            if (unit is >= 0xDC00 and <= 0xDFFF)
            {
                return false;
            }
            if (unit is >= 0xD800 and <= 0xDBFF)
            {
                var low = at + 6;
                if (low + 6 > body.Length || body[low] != '\\' || body[low + 1] != 'u'
                    || !TryHex(body.Slice(low + 2, 4), out var second) || second is < 0xDC00 or > 0xDFFF)
                {
                    return false;
                }
                at = Next(body, low + 6);
                continue;
            }
            at = Next(body, at + 6);
        }
        return true;
    }

    private static int Next(ReadOnlySpan<byte> body, int from)
    {
        if (from >= body.Length)
        {
            return -1;
        }
        var found = body[from..].IndexOf((byte)'\\');
        return found < 0 ? -1 : from + found;
    }

    private static bool TryHex(ReadOnlySpan<byte> digits, out int value)
    {
        value = 0;
        foreach (var d in digits)
        {
            var v = d switch
            {
                >= (byte)'0' and <= (byte)'9' => d - '0',
                >= (byte)'a' and <= (byte)'f' => d - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => d - 'A' + 10,
                _ => -1,
            };
            if (v < 0)
            {
                return false;
            }
            value = (value << 4) | v;
        }
        return true;
    }
}
