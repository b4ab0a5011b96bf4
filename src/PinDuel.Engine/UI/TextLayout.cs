using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>Breaks styled characters into lines inside a rectangle and places each character's cell.</summary>
internal static class TextLayout
{
    private const float Epsilon = 1e-3f;

    internal sealed class Settings
    {
        public string Text = "";
        public bool Rich = true;
        public Font Font = null!;
        public float Size;
        public float TagScale = 1f;
        public HorizontalAlign Align;
        public VerticalAlign VerticalAlign;
        public bool Wrap;
        public float LineSpacing = 1f;
        public bool Kerning = true;
    }

    internal sealed class Result
    {
        public List<CharacterQuad> Quads = [];
        public float Width;
        public float Height;
        public int LineCount;
        public Rect Bounds;

        /// <summary>Where a caret goes when there are no characters: x, baseline, ascent, descent.</summary>
        public Vector4 EmptyCaret;
    }

    private struct Item
    {
        public RichTextParser.StyledChar Char;
        public Font Font;
        public float Advance;
        public float Kern;
    }

    public static bool IsBlank(int cp) => cp == ' ' || cp == '\t' || cp == 0x00A0 || cp == 0x3000 || (cp < 32);

    public static Result Build(Settings s, Rect rect)
    {
        var chars = RichTextParser.Parse(s.Text, s.Rich, s.Size, s.TagScale);
        var lines = BreakLines(s, chars, s.Wrap ? rect.Width : float.PositiveInfinity);
        var result = new Result { LineCount = lines.Count };

        var heights = new float[lines.Count];
        var ascents = new float[lines.Count];
        var widths = new float[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            float asc = float.NegativeInfinity, desc = float.PositiveInfinity, gap = 0;
            foreach (var it in lines[i])
            {
                asc = MathF.Max(asc, it.Font.Ascent(it.Char.Size));
                desc = MathF.Min(desc, it.Font.Descent(it.Char.Size));
                gap = MathF.Max(gap, it.Font.LineGap(it.Char.Size));
            }
            if (lines[i].Count == 0)
            {
                asc = s.Font.Ascent(s.Size);
                desc = s.Font.Descent(s.Size);
                gap = s.Font.LineGap(s.Size);
            }
            ascents[i] = asc;
            heights[i] = (asc - desc + gap) * s.LineSpacing;
            widths[i] = LineWidth(lines[i]);
            result.Height += heights[i];
            result.Width = MathF.Max(result.Width, widths[i]);
        }

        var top = s.VerticalAlign switch
        {
            VerticalAlign.Top => rect.YMax,
            VerticalAlign.Bottom => rect.Y + result.Height,
            _ => rect.Center.Y + result.Height * 0.5f,
        };
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var lineTop = top;
        for (var i = 0; i < lines.Count; i++)
        {
            var baseline = lineTop - ascents[i];
            var pen = LineStart(s.Align, rect, widths[i]);
            if (i == 0)
            {
                result.EmptyCaret = new Vector4(pen, baseline, s.Font.Ascent(s.Size), s.Font.Descent(s.Size));
            }
            foreach (var it in lines[i])
            {
                pen += it.Kern;
                var asc = it.Font.Ascent(it.Char.Size);
                var desc = it.Font.Descent(it.Char.Size);
                var q = new CharacterQuad
                {
                    Index = result.Quads.Count,
                    SourceIndex = it.Char.Source,
                    Codepoint = it.Char.Codepoint,
                    IsVisible = !IsBlank(it.Char.Codepoint),
                    Font = it.Font,
                    Size = it.Char.Size,
                    Line = i,
                    Baseline = baseline,
                    Advance = it.Advance,
                    Color = it.Char.TagColor ?? Color.White,
                    HasColorTag = it.Char.TagColor is not null,
                    BottomLeft = new(pen, baseline + desc),
                    BottomRight = new(pen + it.Advance, baseline + desc),
                    TopRight = new(pen + it.Advance, baseline + asc),
                    TopLeft = new(pen, baseline + asc),
                };
                if (q.IsVisible)
                {
                    min = Vector2.Min(min, q.BottomLeft);
                    max = Vector2.Max(max, q.TopRight);
                }
                result.Quads.Add(q);
                pen += it.Advance;
            }
            lineTop -= heights[i];
        }
        result.Bounds = min.X <= max.X
            ? Rect.FromMinMax(min, max)
            : new Rect(result.EmptyCaret.X, result.EmptyCaret.Y, 0, 0);
        return result;
    }

    private static float LineStart(HorizontalAlign align, Rect rect, float width) => align switch
    {
        HorizontalAlign.Center => rect.Center.X - width * 0.5f,
        HorizontalAlign.Right => rect.XMax - width,
        _ => rect.X,
    };

    /// <summary>Width up to the end of the last non-blank character: trailing blanks do not push alignment.</summary>
    private static float LineWidth(List<Item> line)
    {
        float pen = 0, width = 0;
        foreach (var it in line)
        {
            pen += it.Kern + it.Advance;
            if (!IsBlank(it.Char.Codepoint))
            {
                width = pen;
            }
        }
        return width;
    }

    private static List<List<Item>> BreakLines(Settings s, List<RichTextParser.StyledChar> chars, float maxWidth)
    {
        var lines = new List<List<Item>> { new() };
        var line = lines[0];
        float pen = 0;
        foreach (var c in chars)
        {
            if (c.Codepoint == '\n')
            {
                line = [];
                lines.Add(line);
                pen = 0;
                continue;
            }
            if (c.Codepoint == '\r')
            {
                continue;
            }
            var font = c.Bold && s.Font.Bold is { } bold ? bold : s.Font;
            var item = new Item { Char = c, Font = font, Advance = font.Advance(c.Codepoint, c.Size) };
            item.Kern = KernAfter(s, line, item);
            if (line.Count > 0 && !IsBlank(c.Codepoint) && pen + item.Kern + item.Advance > maxWidth + Epsilon)
            {
                var breakAt = line.FindLastIndex(static it => IsBlank(it.Char.Codepoint));
                var next = new List<Item>();
                if (breakAt >= 0)
                {
                    // Move the word being written down; its blank stays at the end of the line above.
                    next.AddRange(line.GetRange(breakAt + 1, line.Count - breakAt - 1));
                    line.RemoveRange(breakAt + 1, line.Count - breakAt - 1);
                }
                if (next.Count > 0)
                {
                    var first = next[0];
                    first.Kern = 0;
                    next[0] = first;
                }
                line = next;
                lines.Add(line);
                pen = 0;
                foreach (var it in line)
                {
                    pen += it.Kern + it.Advance;
                }
                item.Kern = KernAfter(s, line, item);
            }
            line.Add(item);
            pen += item.Kern + item.Advance;
        }
        return lines;
    }

    private static float KernAfter(Settings s, List<Item> line, Item item)
    {
        if (!s.Kerning || line.Count == 0)
        {
            return 0;
        }
        var prev = line[^1];
        return prev.Font == item.Font && MathF.Abs(prev.Char.Size - item.Char.Size) < Epsilon
            ? item.Font.Kerning(prev.Char.Codepoint, item.Char.Codepoint, item.Char.Size)
            : 0;
    }
}
