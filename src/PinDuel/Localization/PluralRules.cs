namespace PinDuel.Localization;

/// <summary>
/// Which form of a counted word a whole number takes in each of the game's languages: English and Portuguese
/// have "one" and "other" (Portuguese counts 0 as "one" too), Russian "one", "few" and "many".
/// </summary>
public static class PluralRules
{
    public const string One = "one";
    public const string Few = "few";
    public const string Many = "many";
    public const string Other = "other";

    public static string Category(string language, long n)
    {
        var i = Math.Abs(n);
        switch (language)
        {
            case "ru":
                var d = i % 10;
                var h = i % 100;
                if (d == 1 && h != 11)
                {
                    return One;
                }
                if (d is >= 2 and <= 4 && h is < 12 or > 14)
                {
                    return Few;
                }
                return Many;
            case "pt":
                return i <= 1 ? One : Other;
            default:
                return i == 1 ? One : Other;
        }
    }
}
