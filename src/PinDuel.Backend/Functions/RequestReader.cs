using System.Globalization;
using System.Text.Json;

namespace PinDuel.Backend.Functions;

/// <summary>Reads request members strictly, so that a bad request is refused with a message naming the member.</summary>
public readonly struct RequestReader
{
    private readonly JsonElement _root;

    public RequestReader(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidRequestException("The request must be a JSON object.");
        }
        _root = root;
    }

    public string RequiredString(string name, int maxLength)
    {
        var value = OptionalString(name, maxLength);
        if (string.IsNullOrEmpty(value))
        {
            throw new InvalidRequestException($"\"{name}\" must be a non-empty string.");
        }
        return value;
    }

    public string? OptionalString(string name, int maxLength)
    {
        if (!_root.TryGetProperty(name, out var member) || member.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (member.ValueKind != JsonValueKind.String)
        {
            throw new InvalidRequestException($"\"{name}\" must be a string.");
        }
        var value = member.GetString()!;
        if (value.Length > maxLength)
        {
            throw new InvalidRequestException($"\"{name}\" must be at most {maxLength} characters long.");
        }
        return value;
    }

    /// <summary>An integer sent as decimal text, as the game sends ball ids and trophies; a JSON number is taken too.</summary>
    public int DecimalText(string name, int min, int max)
    {
        if (!_root.TryGetProperty(name, out var member))
        {
            throw new InvalidRequestException($"\"{name}\" is missing.");
        }
        long value;
        var ok = member.ValueKind switch
        {
            JsonValueKind.String => long.TryParse(member.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            JsonValueKind.Number => member.TryGetInt64(out value),
            _ => (value = 0) == 1,
        };
        if (!ok || value < min || value > max)
        {
            throw new InvalidRequestException($"\"{name}\" must be an integer from {min} to {max}, as decimal text.");
        }
        return (int)value;
    }

    /// <summary>An optional whole JSON number; absent or null gives none.</summary>
    public long? OptionalInteger(string name, long min, long max)
    {
        if (!_root.TryGetProperty(name, out var member) || member.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (member.ValueKind != JsonValueKind.Number || !member.TryGetInt64(out var value) || value < min || value > max)
        {
            throw new InvalidRequestException($"\"{name}\" must be a whole number from {min} to {max}.");
        }
        return value;
    }

    public bool Boolean(string name)
    {
        if (!_root.TryGetProperty(name, out var member) || member.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw new InvalidRequestException($"\"{name}\" must be true or false.");
        }
        return member.GetBoolean();
    }

    /// <summary>The events as their raw JSON text; the back end forwards them as they came.</summary>
    public IReadOnlyList<string> Events(string name, int maxCount, int maxBytes)
    {
        if (!_root.TryGetProperty(name, out var member) || member.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidRequestException($"\"{name}\" must be an array of event objects.");
        }
        var count = member.GetArrayLength();
        if (count > maxCount)
        {
            throw new InvalidRequestException($"\"{name}\" holds {count} events; at most {maxCount} are taken at once.");
        }
        var events = new List<string>(count);
        foreach (var item in member.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidRequestException($"Every element of \"{name}\" must be a JSON object.");
            }
            var raw = item.GetRawText();
            if (raw.Length > maxBytes)
            {
                throw new InvalidRequestException($"An event must be at most {maxBytes} characters of JSON.");
            }
            events.Add(raw);
        }
        return events;
    }
}
