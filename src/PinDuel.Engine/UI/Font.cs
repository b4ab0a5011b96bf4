using System.Collections.Concurrent;

namespace PinDuel.Engine.UI;

/// <summary>
/// A TrueType font shipped in the data folder. The window host rasterises it; layout reads its metrics here.
/// A font size means the height of a line from descent to ascent (the way the rasteriser sizes fonts), so a
/// character's cell is exactly one size tall. A file that cannot be read still lays out, with rough metrics
/// and a warning in the log, so a missing font never stops the game.
/// </summary>
public sealed class Font
{
    private static readonly ConcurrentDictionary<string, Lazy<TrueTypeMetrics?>> Cache = new();
    private static Font? _default;
    private static Font? _defaultBold;
    private static string? _defaultFolder;
    private TrueTypeMetrics? _metrics;
    private bool _loaded;

    public Font(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>
    /// The characters a window rasterises for this font; null means the common text ranges (Latin-1, Cyrillic,
    /// punctuation). Icon fonts name their few glyphs here, since their characters lie outside those ranges.
    /// </summary>
    public IReadOnlyList<int>? Glyphs { get; init; }

    /// <summary>The face used for &lt;b&gt; text; null draws bold text with this face.</summary>
    public Font? Bold { get; set; }

    /// <summary>False when the file could not be read and rough metrics stand in.</summary>
    public bool IsLoaded => Metrics is not null;

    /// <summary>DejaVu Sans from the data folder, with its bold face.</summary>
    public static Font Default
    {
        get
        {
            if (_default is null || _defaultFolder != Application.DataPath)
            {
                _defaultFolder = Application.DataPath;
                _defaultBold = new Font(System.IO.Path.Combine(_defaultFolder, "fonts", "DejaVuSans-Bold.ttf"));
                _default = new Font(System.IO.Path.Combine(_defaultFolder, "fonts", "DejaVuSans.ttf")) { Bold = _defaultBold };
            }
            return _default;
        }
    }

    public static Font DefaultBold
    {
        get
        {
            _ = Default;
            return _defaultBold!;
        }
    }

    /// <summary>Distance from the baseline up to the top of a line at this size.</summary>
    public float Ascent(float size) => Metrics is { } m ? m.Ascender * Scale(m, size) : size * 0.8f;

    /// <summary>Distance from the baseline down to the bottom of a line, as a negative number.</summary>
    public float Descent(float size) => Metrics is { } m ? m.Descender * Scale(m, size) : size * -0.2f;

    public float LineGap(float size) => Metrics is { } m ? m.LineGap * Scale(m, size) : 0f;

    /// <summary>Baseline-to-baseline distance of plain lines.</summary>
    public float LineHeight(float size) => Ascent(size) - Descent(size) + LineGap(size);

    /// <summary>Size of the font's em square at this font size (the em is smaller than a line).</summary>
    public float EmSize(float size) => Metrics is { } m ? m.UnitsPerEm * Scale(m, size) : size * 0.86f;

    public bool HasGlyph(int codepoint) => Metrics?.HasGlyph(codepoint) ?? false;

    /// <summary>How far the pen moves after the character; missing characters advance like the font's blank box.</summary>
    public float Advance(int codepoint, float size)
    {
        if (Metrics is not { } m)
        {
            return codepoint == ' ' ? size * 0.3f : size * 0.5f;
        }
        return m.Advance(m.GlyphIndex(codepoint)) * Scale(m, size);
    }

    /// <summary>Extra pen movement between two characters (usually negative, e.g. "AV").</summary>
    public float Kerning(int left, int right, float size)
    {
        if (Metrics is not { HasKerning: true } m)
        {
            return 0f;
        }
        return m.Kerning(m.GlyphIndex(left), m.GlyphIndex(right)) * Scale(m, size);
    }

    public override string ToString() => Name;

    private TrueTypeMetrics? Metrics
    {
        get
        {
            if (!_loaded)
            {
                _metrics = Cache.GetOrAdd(Path, static p => new Lazy<TrueTypeMetrics?>(() => Load(p))).Value;
                _loaded = true;
            }
            return _metrics;
        }
    }

    private static float Scale(TrueTypeMetrics m, float size)
    {
        var height = m.Ascender - m.Descender;
        return height > 0 ? size / height : size / m.UnitsPerEm;
    }

    private static TrueTypeMetrics? Load(string path)
    {
        try
        {
            return TrueTypeMetrics.Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Font \"{path}\" cannot be read ({e.Message}); text is laid out with rough metrics.");
            return null;
        }
    }
}
