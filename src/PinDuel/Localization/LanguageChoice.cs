using System.Globalization;

namespace PinDuel.Localization;

/// <summary>Which language file the game loads for the device's system language.</summary>
public static class LanguageChoice
{
    public const string English = "en.json";
    public const string Portuguese = "br.json";
    public const string Russian = "kz.json";

    public static IReadOnlyList<string> Files { get; } = [English, Portuguese, Russian];

    /// <summary>
    /// Russian gives kz.json, Portuguese br.json, anything else en.json. Takes a language name
    /// ("Russian", "Portuguese") or a culture name ("ru", "pt-BR").
    /// </summary>
    public static string FileFor(string? systemLanguage)
    {
        if (string.IsNullOrWhiteSpace(systemLanguage))
            return English;
        string s = systemLanguage.Trim();
        if (s.Equals("Russian", StringComparison.OrdinalIgnoreCase) || IsCulture(s, "ru"))
            return Russian;
        if (s.Equals("Portuguese", StringComparison.OrdinalIgnoreCase) || IsCulture(s, "pt"))
            return Portuguese;
        return English;
    }

    /// <summary>The language code ("en", "pt", "ru") of a language file, for number and plural rules.</summary>
    public static string LanguageOfFile(string fileName) => fileName switch
    {
        Russian => "ru",
        Portuguese => "pt",
        _ => "en",
    };

    /// <summary>
    /// How a language writes whole numbers: "1,234,567" in English, "1.234.567" in Portuguese, "1 234 567" in Russian
    /// (with a no-break space, so an amount never splits across lines). Fixed here rather than taken from the machine's
    /// culture data, so every player sees the same.
    /// </summary>
    public static NumberFormatInfo NumberFormat(string language)
    {
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        (format.NumberGroupSeparator, format.NumberDecimalSeparator) = language switch
        {
            "pt" => (".", ","),
            "ru" => ("\u00A0", ","),
            _ => (",", "."),
        };
        format.NumberDecimalDigits = 0;
        return NumberFormatInfo.ReadOnly(format);
    }

    /// <summary>The English name of a language given by its culture name ("pt" gives "Portuguese").</summary>
    public static string LanguageName(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName))
            return "Unknown";
        try
        {
            return LanguageName(CultureInfo.GetCultureInfo(cultureName));
        }
        catch (CultureNotFoundException)
        {
            return cultureName;
        }
    }

    /// <summary>The English name of a culture's language ("pt-BR" gives "Portuguese").</summary>
    public static string LanguageName(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture))
            return "Unknown";
        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        if (neutral.Equals(CultureInfo.InvariantCulture))
            neutral = culture;
        return neutral.EnglishName;
    }

    private static bool IsCulture(string name, string language) =>
        name.Equals(language, StringComparison.OrdinalIgnoreCase)
        || (name.Length > language.Length
            && name.StartsWith(language, StringComparison.OrdinalIgnoreCase)
            && name[language.Length] is '-' or '_');
}
