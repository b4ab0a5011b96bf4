namespace PinDuel.Localization;

/// <summary>
/// The text store: loads one language file into a key-to-text map and answers lookups.
/// The first manager created becomes <see cref="Instance"/>; later ones do not replace it.
/// </summary>
public sealed class LocalizationManager
{
    public const string MissingText = "Localized text not found";
    public const string LoadErrorLine = "Cannot load localization file!";

    private readonly string _dataFolder;
    private readonly Action<string> _log;
    private readonly Action<string> _logError;
    private readonly string _missingTextString = MissingText;
    private Dictionary<string, string> _localizedText = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> _plurals = new Dictionary<string, IReadOnlyDictionary<string, string>>();
    private string _language = "en";
    private System.Globalization.NumberFormatInfo _numberFormat = LanguageChoice.NumberFormat("en");
    private bool _isReady;

    /// <param name="dataFolder">folder holding the language files</param>
    /// <param name="log">ordinary log lines</param>
    /// <param name="logError">error log lines</param>
    public LocalizationManager(string dataFolder, Action<string>? log = null, Action<string>? logError = null)
    {
        _dataFolder = dataFolder;
        _log = log ?? PinDuel.Engine.Log.Info;
        _logError = logError ?? PinDuel.Engine.Log.Error;
        Instance ??= this;
    }

    public static LocalizationManager? Instance { get; private set; }

    public bool IsReady => _isReady;

    /// <summary>Why the last file asked for could not be loaded (its path and the problem); null when it loaded.</summary>
    public string? LoadError { get; private set; }

    /// <summary>Raised after each successful load, so labels on screen can follow a change of language.</summary>
    public event Action? OnTextsLoaded;

    /// <summary>Number of texts loaded.</summary>
    public int Count => _localizedText.Count;

    /// <summary>
    /// Loads <paramref name="fileName"/> from the data folder. Completion shows through
    /// <see cref="IsReady"/>; a failed load leaves the manager as it was before (not ready on the first load).
    /// </summary>
    public void LoadLocalizedText(string fileName)
    {
        string path = Path.Combine(_dataFolder, fileName);
        LoadError = null;
        if (!File.Exists(path))
        {
            Fail(path, "the file is missing");
            return;
        }
        LocalizationData data;
        try
        {
            data = LocalizationData.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(path, e.Message);
            return;
        }
        if (data.Items.Count == 0)
        {
            Fail(path, "it holds no texts");
            return;
        }
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in data.Items)
        {
            // The files are not expected to repeat a key; the first one wins so a stray copy lower down
            // cannot silently change a text.
            if (!map.TryAdd(item.Key, item.Value))
                _log($"Duplicate localization key ignored: {item.Key}");
        }
        _localizedText = map;
        _plurals = data.Plurals;
        _language = LanguageChoice.LanguageOfFile(fileName);
        _numberFormat = LanguageChoice.NumberFormat(_language);
        _isReady = true;
        OnTextsLoaded?.Invoke();
    }

    private void Fail(string path, string problem)
    {
        LoadError = $"{path}: {problem}";
        _logError(LoadErrorLine);
        _log($"Localization file {LoadError}");
    }

    /// <summary>
    /// The text of <paramref name="key"/> with each "{}" taking the next insert, literally.
    /// Before loading, the key itself; for an unknown key, "Localized text not found".
    /// </summary>
    public string Get(string key, params string[]? inserts)
    {
        if (!_isReady)
            return key;
        string text = _localizedText.TryGetValue(key, out var found) ? found : _missingTextString;
        return Insert(text, inserts);
    }

    /// <summary>The loaded language's code ("en", "pt", "ru"); English before any load.</summary>
    public string Language => _language;

    /// <summary>A whole number grouped the way the loaded language writes it ("1,500", "1.500", "1 500").</summary>
    public string FormatNumber(long number) => number.ToString("N0", _numberFormat);

    /// <summary>
    /// A counted word: the plural form of <paramref name="key"/> that agrees with <paramref name="count"/> in the loaded
    /// language, its "{}" filled with the number written the language's way. A key with no plural entry falls back to
    /// its plain text after the number.
    /// </summary>
    public string GetCount(string key, long count)
    {
        var number = FormatNumber(count);
        if (_plurals.TryGetValue(key, out var forms))
        {
            var text = forms.TryGetValue(PluralRules.Category(_language, count), out var form) ? form : forms[PluralRules.Other];
            return Insert(text, [number]);
        }
        return _isReady && _localizedText.TryGetValue(key, out var plain) ? $"{number} {plain}" : $"{number} {key}";
    }

    /// <summary>Formats with the shared instance when there is one (English grouping otherwise).</summary>
    public static string Number(long number) =>
        Instance is { } texts ? texts.FormatNumber(number) : number.ToString("N0", LanguageChoice.NumberFormat("en"));

    /// <summary>Whether the loaded table holds <paramref name="key"/>.</summary>
    public bool Has(string key) => _localizedText.ContainsKey(key);

    /// <summary>
    /// Replaces the first "{}" with each insert in turn, searching from the start each time, so a "{}"
    /// inside an insert is filled by the next one. Inserts are not patterns: "$" and "\" stay as they are.
    /// </summary>
    public static string Insert(string text, string[]? inserts)
    {
        if (inserts is null)
            return text;
        foreach (string insert in inserts)
        {
            int at = text.IndexOf("{}", StringComparison.Ordinal);
            if (at < 0)
                break;
            text = string.Concat(text.AsSpan(0, at), insert ?? "", text.AsSpan(at + 2));
        }
        return text;
    }

    /// <summary>Forgets the shared instance, for tests and a fresh start-up.</summary>
    internal static void ResetInstance() => Instance = null;
}
