namespace PinDuel.Localization;

/// <summary>One entry of a language file.</summary>
public sealed class LocalizationItem
{
    private readonly string _key;
    private readonly string _value;

    public LocalizationItem(string key, string value)
    {
        _key = key;
        _value = value;
    }

    public string Key => _key;

    public string Value => _value;
}
