using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace PinDuel.Engine;

/// <summary>TrueType fonts rasterised once into atlases (Latin-1, Cyrillic and common punctuation) at a generous size.</summary>
internal sealed class WindowFonts : IDisposable
{
    public const int BaseSize = 64;

    // Space the library leaves around each glyph in the atlas, so that filtering does not bleed between glyphs.
    private const int Padding = 4;

    private readonly Dictionary<string, FontAtlas?> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Rasterised>> _ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts rasterising these fonts on worker threads (tens of milliseconds each), so that a window's first frame
    /// finds them ready; only the upload is left for the thread that draws.
    /// </summary>
    public void RasteriseAhead(IEnumerable<UI.Font?> fonts)
    {
        foreach (var font in fonts)
        {
            if (font is not null && !_fonts.ContainsKey(font.Path) && !_ahead.ContainsKey(font.Path))
            {
                var (path, cps) = (font.Path, CodepointsOf(font));
                _ahead[path] = Task.Run(() => Rasterise(path, cps));
            }
        }
    }

    public FontAtlas? Get(UI.Font font)
    {
        if (_fonts.TryGetValue(font.Path, out var atlas))
        {
            return atlas;
        }
        var rasterised = _ahead.Remove(font.Path, out var ahead) ? ahead.GetAwaiter().GetResult() : Rasterise(font.Path, CodepointsOf(font));
        atlas = Upload(font.Path, rasterised);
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
        foreach (var ahead in _ahead.Values)
        {
            ahead.GetAwaiter().GetResult().Free();
        }
        _ahead.Clear();
    }

    private static int[] CodepointsOf(UI.Font font) => font.Glyphs is { Count: > 0 } glyphs ? [.. glyphs] : Codepoints();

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

    private static unsafe FontAtlas? Upload(string path, Rasterised font)
    {
        if (font.Problem is { } problem)
        {
            Log.Error($"{problem}; its text is not drawn.");
            return null;
        }
        var texture = WindowGpu.UploadChain(font.Chain!, font.Width, font.Height, PixelFormat.UncompressedGrayAlpha);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var rl = new RlFont { BaseSize = BaseSize, GlyphCount = font.Count, GlyphPadding = Padding, Texture = texture, Recs = font.Recs, Glyphs = font.Glyphs };
        var index = new Dictionary<int, int>(font.Count);
        for (var i = 0; i < font.Count; i++)
        {
            index[font.Glyphs[i].Value] = i;
        }
        return new FontAtlas(rl, index);
    }

    // What the library's own font loading does, except that the atlas's mipmaps are made here: no GL is touched, so
    // it runs on any thread.
    private static unsafe Rasterised Rasterise(string path, int[] cps)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Rasterised { Problem = e is FileNotFoundException or DirectoryNotFoundException ? $"Font file not found: {path}" : $"Cannot read the font {path}" };
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = cps)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, codepoints, cps.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return new Rasterised { Problem = $"Cannot read the font {path}" };
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 0);
        try
        {
            if (atlas.Data is null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Raylib.UnloadFontData(glyphs, cps.Length);
                Raylib.MemFree(recs);
                return new Rasterised { Problem = $"Cannot read the font {path}" };
            }
            var chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, 2);
            return new Rasterised { Glyphs = glyphs, Recs = recs, Count = cps.Length, Chain = chain, Width = atlas.Width, Height = atlas.Height };
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    /// <summary>A font's glyphs and atlas in memory, not yet on the GPU; or why there are none.</summary>
    private sealed unsafe class Rasterised
    {
        public string? Problem { get; init; }

        public GlyphInfo* Glyphs { get; init; }

        public Rectangle* Recs { get; init; }

        public int Count { get; init; }

        public byte[]? Chain { get; init; }

        public int Width { get; init; }

        public int Height { get; init; }

        /// <summary>Gives back what the library allocated, for a font never uploaded.</summary>
        public void Free()
        {
            if (Glyphs is not null)
            {
                Raylib.UnloadFontData(Glyphs, Count);
                Raylib.MemFree(Recs);
            }
        }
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
