using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace PinDuel.Engine;

/// <summary>TrueType fonts rasterised once into atlases (Latin-1, Cyrillic and common punctuation) at a generous size.</summary>
internal sealed class WindowFonts : IDisposable
{
    public const int BaseSize = 64;

    private readonly Dictionary<string, FontAtlas?> _fonts = new(StringComparer.Ordinal);

    public FontAtlas? Get(UI.Font font)
    {
        if (_fonts.TryGetValue(font.Path, out var atlas))
        {
            return atlas;
        }
        atlas = Load(font.Path, font.Glyphs is { Count: > 0 } glyphs ? [.. glyphs] : Codepoints());
        _fonts[font.Path] = atlas;
        return atlas;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values)
        {
            if (f is not null)
            {
                Raylib.UnloadFont(f.Font);
            }
        }
        _fonts.Clear();
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        // Cyrillic without its combining signs (U+0483 to U+0489): no text uses them, and their outsized
        // glyphs do not fit the atlas cell.
        Range(0x400, 0x482);
        Range(0x48A, 0x4FF);
        Range(0x2010, 0x2027);
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x20B8, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6, 0x25C0]);
        return [.. list];
    }

    private static unsafe FontAtlas? Load(string path, int[] cps)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Font file not found: {path}; its text is not drawn.");
            return null;
        }
        var font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
        {
            Log.Error($"Cannot read the font {path}; its text is not drawn.");
            return null;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var index = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            index[font.Glyphs[i].Value] = i;
        }
        return new FontAtlas(font, index);
    }

    internal sealed class FontAtlas(RlFont font, Dictionary<int, int> index)
    {
        public RlFont Font { get; } = font;

        /// <summary>Where a character sits in the atlas; unknown characters show as "?".</summary>
        public unsafe bool TryGlyph(int codepoint, out GlyphInfo glyph, out Rectangle rect)
        {
            if (!index.TryGetValue(codepoint, out var i) && !index.TryGetValue('?', out i))
            {
                glyph = default;
                rect = default;
                return false;
            }
            glyph = Font.Glyphs[i];
            rect = Font.Recs[i];
            return true;
        }
    }
}
