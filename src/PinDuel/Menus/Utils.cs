using System.Collections;
using System.Globalization;
using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>Amounts, durations and counting labels of the menus.</summary>
public static class Utils
{
    /// <summary>Frames per second a count is paced for, whatever the real frame rate.</summary>
    public const int CountFrameRate = 30;

    /// <summary>Grouped thousands in the current culture, no decimals.</summary>
    public static string FormatCurrency(long number) => Localization.LocalizationManager.Number(number);

    /// <summary>The two largest units of a duration ("1d 4h", "3m", "59s"); the letters are not translated.</summary>
    public static string GetFormatedTime(TimeSpan timeSpan)
    {
        int d = timeSpan.Days, h = timeSpan.Hours, m = timeSpan.Minutes, s = timeSpan.Seconds;
        var c = CultureInfo.InvariantCulture;
        if (d > 0)
        {
            return h == 0 ? string.Format(c, "{0}d", d) : string.Format(c, "{0}d {1}h", d, h);
        }
        if (h > 0)
        {
            return m == 0 ? string.Format(c, "{0}h", h) : string.Format(c, "{0}h {1}m", h, m);
        }
        if (m > 0)
        {
            return s == 0 ? string.Format(c, "{0}m", m) : string.Format(c, "{0}m {1}s", m, s);
        }
        return s > 0 ? string.Format(c, "{0}s", s) : "";
    }

    /// <summary>Order of thousands of a number: 0 below 1000 (also for 0 and negatives), 1 below a million, …</summary>
    public static int GetOrder(long number) => number <= 0 ? 0 : Math.Max(0, (int)(Math.Log10(number) / 3));

    /// <summary>A routine counting <paramref name="label"/> up from <paramref name="old"/> to <paramref name="current"/>.</summary>
    public static IEnumerator UpdateLabel(Label label, long old, long current, float animationTime) =>
        UpdateLabel(text => label.Text = text, old, current, animationTime);

    /// <summary>
    /// Counts upwards over <paramref name="animationTime"/> × 30 frames; a fall, or no previous value (−1), shows
    /// the new value at once.
    /// </summary>
    public static IEnumerator UpdateLabel(Action<string> setText, long old, long current, float animationTime)
    {
        if (old >= current || old == -1)
        {
            setText(FormatCurrency(current));
            yield break;
        }
        float i = old;
        var step = (current - old) / (animationTime * CountFrameRate);
        // A count that cannot move (no time given) would never end.
        if (!(step > 0f) || float.IsInfinity(step))
        {
            setText(FormatCurrency(current));
            yield break;
        }
        while (i < current)
        {
            yield return null;
            setText(FormatCurrency((long)i));
            i += step;
        }
        setText(FormatCurrency(current));
    }
}
