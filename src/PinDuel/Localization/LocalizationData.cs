using System.Text.Json;

namespace PinDuel.Localization;

/// <summary>
/// A language file: "_items", a list of "_key"/"_value" pairs, and optionally "_plurals", counted words with one text
/// per plural form ({"_key": "coins_count", "one": "{} coin", "other": "{} coins"}). Other members are ignored.
/// </summary>
public sealed class LocalizationData
{
    private static readonly string[] PluralForms = [PluralRules.One, PluralRules.Few, PluralRules.Many, PluralRules.Other];

    private readonly LocalizationItem[] _items;

    public LocalizationData(LocalizationItem[] items, IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? plurals = null)
    {
        _items = items;
        Plurals = plurals ?? new Dictionary<string, IReadOnlyDictionary<string, string>>();
    }

    public IReadOnlyList<LocalizationItem> Items => _items;

    /// <summary>Counted words by key, each a map from plural form to text.</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Plurals { get; }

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
            return new LocalizationData([.. list], ReadPlurals(root));
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    // Entries without a key or without an "other" form are skipped: "other" is what every count falls back to.
    private static Dictionary<string, IReadOnlyDictionary<string, string>> ReadPlurals(JsonElement root)
    {
        var plurals = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        if (!root.TryGetProperty("_plurals", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return plurals;
        }
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("_key", out var key) || key.ValueKind != JsonValueKind.String)
            {
                continue;
            }
            var forms = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var form in PluralForms)
            {
                if (item.TryGetProperty(form, out var text) && text.ValueKind == JsonValueKind.String)
                {
                    forms[form] = text.GetString()!;
                }
            }
            if (forms.ContainsKey(PluralRules.Other))
            {
                plurals.TryAdd(key.GetString()!, forms);
            }
        }
        return plurals;
    }
}
