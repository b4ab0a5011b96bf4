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
        if (Rasterise(path, cps) is not { } font)
        {
            Log.Error($"Cannot read the font {path}; its text is not drawn.");
            return null;
        }
        var index = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            index[font.Glyphs[i].Value] = i;
        }
        return new FontAtlas(font, index);
    }

    // What the library's own font loading does, except that the atlas's mipmaps are made on the processor.
    private static unsafe RlFont? Rasterise(string path, int[] cps)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = cps)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, codepoints, cps.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 0);
        try
        {
            if (atlas.Data is null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Raylib.UnloadFontData(glyphs, cps.Length);
                Raylib.MemFree(recs);
                return null;
            }
            var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            var texture = WindowGpu.Upload(pixels, atlas.Width, atlas.Height, atlas.Format, 2, mipmaps: true);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return new RlFont { BaseSize = BaseSize, GlyphCount = cps.Length, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    // Space the library leaves around each glyph in the atlas, so that filtering does not bleed between glyphs.
    private const int Padding = 4;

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
