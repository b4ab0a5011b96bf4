using System.Collections;
using System.Globalization;

namespace PinDuel.Profile;

/// <summary>
/// The parameters of one analytics event, in the order they were added. Values are texts: numbers in
/// invariant decimal, booleans "True"/"False", enumeration values by name.
/// </summary>
public sealed class AnalyticsParameters : IEnumerable<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _items = [];

    public AnalyticsParameters()
    {
    }

    /// <summary>Parameters already turned into texts, in their order.</summary>
    public AnalyticsParameters(IEnumerable<KeyValuePair<string, string>> items) => _items.AddRange(items);

    public int Count => _items.Count;

    public KeyValuePair<string, string> this[int index] => _items[index];

    /// <summary>The value of the first parameter named <paramref name="key"/>, or null.</summary>
    public string? this[string key]
    {
        get
        {
            foreach (var item in _items)
            {
                if (item.Key == key)
                    return item.Value;
            }
            return null;
        }
    }

    public AnalyticsParameters Add(string key, string value)
    {
        _items.Add(new KeyValuePair<string, string>(key, value));
        return this;
    }

    public AnalyticsParameters Add(string key, int value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

    public AnalyticsParameters Add(string key, long value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

    public AnalyticsParameters Add(string key, float value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

    public AnalyticsParameters Add(string key, double value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

    public AnalyticsParameters Add(string key, bool value) => Add(key, value ? "True" : "False");

    public AnalyticsParameters Add(string key, Enum value) => Add(key, value.ToString());

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
