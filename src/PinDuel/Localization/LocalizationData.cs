using System.Text.Json;

namespace PinDuel.Localization;

/// <summary>A language file: "_items", a list of "_key"/"_value" pairs. Other members are ignored.</summary>
public sealed class LocalizationData
{
    private readonly LocalizationItem[] _items;

    public LocalizationData(LocalizationItem[] items) => _items = items;

    public IReadOnlyList<LocalizationItem> Items => _items;

    /// <summary>Parses a language file. Items with a missing or non-text key are skipped.</summary>
    /// <exception cref="FormatException">the text is not JSON or has no "_items" array.</exception>
    public static LocalizationData Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("_items", out var items)
                || items.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("no \"_items\" array");
            }
            var list = new List<LocalizationItem>(items.GetArrayLength());
            foreach (var item in items.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("_key", out var key) || key.ValueKind != JsonValueKind.String)
                {
                    continue;
                }
                string value = item.TryGetProperty("_value", out var v) && v.ValueKind == JsonValueKind.String
                    ? v.GetString()!
                    : "";
                list.Add(new LocalizationItem(key.GetString()!, value));
            }
            return new LocalizationData([.. list]);
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }
}
