using System.Globalization;

namespace PinDuel.Engine.UI;

/// <summary>
/// Splits a label's text into styled characters. Understands &lt;b&gt;, &lt;i&gt; (no italic face: ignored),
/// &lt;color=#RRGGBB[AA]&gt; or a few colour names, and &lt;size=N&gt; with their closing tags. Anything else that looks like
/// a tag, and closing tags with nothing open, is shown as it stands.
/// </summary>
internal static class RichTextParser
{
    internal readonly record struct StyledChar(int Codepoint, int Source, bool Bold, float Size, Color? TagColor);

    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["orange"] = new(1f, 0.5f, 0f),
    };

    /// <summary>Characters of the text; sizes in <paramref name="tagScale"/> × the tag's size, or the base size.</summary>
    public static List<StyledChar> Parse(string text, bool rich, float baseSize, float tagScale)
    {
        var result = new List<StyledChar>(text.Length);
        var bold = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, ref bold, colors, sizes, tagScale, out var end))
            {
                i = end;
                continue;
            }
            int cp = ch;
            var source = i;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            result.Add(new StyledChar(
                cp,
                source,
                bold > 0,
                sizes.Count > 0 ? sizes.Peek() : baseSize,
                colors.Count > 0 ? colors.Peek() : null));
        }
        return result;
    }

    private static bool TryTag(string text, int at, ref int bold, Stack<Color> colors, Stack<float> sizes, float tagScale, out int end)
    {
        end = text.IndexOf('>', at + 1);
        if (end < 0 || end - at > 40)
        {
            return false;
        }
        var tag = text.AsSpan(at + 1, end - at - 1).Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            return bold > 0 && bold-- > 0;
        }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            return colors.TryPop(out _);
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            return sizes.TryPop(out _);
        }
        if (Value(tag, "color") is { } colorText)
        {
            if (Color.TryFromHex(colorText, out var c) && colorText.StartsWith('#'))
            {
                colors.Push(c);
                return true;
            }
            if (Names.TryGetValue(colorText, out c))
            {
                colors.Push(c);
                return true;
            }
            return false;
        }
        if (Value(tag, "size") is { } sizeText
            && float.TryParse(sizeText.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? sizeText[..^2] : sizeText,
                NumberStyles.Float, CultureInfo.InvariantCulture, out var size)
            && size > 0 && size < 10000)
        {
            sizes.Push(size * tagScale);
            return true;
        }
        return false;
    }

    private static string? Value(ReadOnlySpan<char> tag, string name)
    {
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
        {
            return null;
        }
        return tag[(name.Length + 1)..].Trim().Trim('"').Trim('\'').ToString();
    }
}
