using System.Buffers.Binary;

namespace PinDuel.Engine.UI;

/// <summary>
/// The horizontal metrics of a TrueType file: which glyph draws each character, how far each glyph advances the pen,
/// the ascent, descent and line gap, and the simple kerning pairs. Everything in font units.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, int> _glyphByCodepoint = [];
    private readonly Dictionary<uint, short> _kerning = [];
    private ushort[] _advances = [];

    private TrueTypeMetrics()
    {
    }

    public int UnitsPerEm { get; private set; }

    public int Ascender { get; private set; }

    /// <summary>Below the baseline, so usually negative.</summary>
    public int Descender { get; private set; }

    public int LineGap { get; private set; }

    public int GlyphCount { get; private set; }

    public bool HasKerning => _kerning.Count > 0;

    public int GlyphIndex(int codepoint) => _glyphByCodepoint.TryGetValue(codepoint, out var g) ? g : 0;

    public bool HasGlyph(int codepoint) => _glyphByCodepoint.ContainsKey(codepoint);

    public int Advance(int glyph)
    {
        if (_advances.Length == 0)
        {
            return 0;
        }
        // Glyphs past the last long metric share its advance.
        return _advances[Math.Clamp(glyph, 0, _advances.Length - 1)];
    }

    public int Kerning(int leftGlyph, int rightGlyph) =>
        _kerning.TryGetValue(((uint)leftGlyph << 16) | (uint)rightGlyph, out var k) ? k : 0;

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not a usable TrueType font.</summary>
    public static TrueTypeMetrics Parse(byte[] data)
    {
        var m = new TrueTypeMetrics();
        var r = new Reader(data);
        var version = r.U32(0);
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F)
        {
            throw new InvalidDataException("Not a TrueType font.");
        }
        var tableCount = r.U16(4);
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (var i = 0; i < tableCount; i++)
        {
            var rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(r.Span(rec, 4));
            tables[tag] = ((int)r.U32(rec + 8), (int)r.U32(rec + 12));
        }
        int Table(string tag) => tables.TryGetValue(tag, out var t) ? t.Offset : throw new InvalidDataException($"Font has no '{tag}' table.");

        var head = Table("head");
        m.UnitsPerEm = r.U16(head + 18);
        if (m.UnitsPerEm is < 16 or > 16384)
        {
            throw new InvalidDataException("Font has an impossible em size.");
        }

        var hhea = Table("hhea");
        m.Ascender = r.S16(hhea + 4);
        m.Descender = r.S16(hhea + 6);
        m.LineGap = r.S16(hhea + 8);
        int longMetrics = r.U16(hhea + 34);

        m.GlyphCount = r.U16(Table("maxp") + 4);

        var hmtx = Table("hmtx");
        longMetrics = Math.Min(longMetrics, m.GlyphCount == 0 ? longMetrics : m.GlyphCount);
        m._advances = new ushort[longMetrics];
        for (var i = 0; i < longMetrics; i++)
        {
            m._advances[i] = r.U16(hmtx + 4 * i);
        }

        ReadCmap(r, Table("cmap"), m);
        if (tables.TryGetValue("kern", out var kern))
        {
            ReadKern(r, kern.Offset, m);
        }
        return m;
    }

    private static void ReadCmap(Reader r, int cmap, TrueTypeMetrics m)
    {
        var count = r.U16(cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var platform = r.U16(cmap + 4 + 8 * i);
            var encoding = r.U16(cmap + 6 + 8 * i);
            var offset = cmap + (int)r.U32(cmap + 8 + 8 * i);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }
            var format = r.U16(offset);
            if (format == 12 && format12 < 0)
            {
                format12 = offset;
            }
            else if (format == 4 && format4 < 0)
            {
                format4 = offset;
            }
        }
        if (format12 >= 0)
        {
            ReadFormat12(r, format12, m);
        }
        else if (format4 >= 0)
        {
            ReadFormat4(r, format4, m);
        }
        else
        {
            throw new InvalidDataException("Font has no Unicode character map.");
        }
    }

    private static void ReadFormat4(Reader r, int at, TrueTypeMetrics m)
    {
        var segments = r.U16(at + 6) / 2;
        var ends = at + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = r.U16(ends + 2 * s), start = r.U16(starts + 2 * s);
            var delta = r.S16(deltas + 2 * s);
            var rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = r.U16(rangeOffsetAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var g = r.U16(rangeOffsetAt + rangeOffset + 2 * (c - start));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0)
                {
                    m._glyphByCodepoint[c] = glyph;
                }
            }
        }
    }

    private static void ReadFormat12(Reader r, int at, TrueTypeMetrics m)
    {
        var groups = r.U32(at + 12);
        for (var i = 0u; i < groups; i++)
        {
            var g = at + 16 + (int)(12 * i);
            uint start = r.U32(g), end = r.U32(g + 4), glyph = r.U32(g + 8);
            if (end < start || end > 0x10FFFF || end - start > 0x10000)
            {
                throw new InvalidDataException("Font has a broken character map.");
            }
            for (var c = start; c <= end; c++)
            {
                m._glyphByCodepoint[(int)c] = (int)(glyph + (c - start));
            }
        }
    }

    private static void ReadKern(Reader r, int at, TrueTypeMetrics m)
    {
        if (r.U16(at) != 0)
        {
            return; // Only the Windows-style table is read; other layouts just mean no kerning.
        }
        var subtables = r.U16(at + 2);
        var sub = at + 4;
        for (var i = 0; i < subtables; i++)
        {
            int length = r.U16(sub + 2);
            var coverage = r.U16(sub + 4);
            // Horizontal (bit 0), format 0, not cross-stream or minimum values.
            if ((coverage & 0xFF07) == 0x0001)
            {
                var pairs = r.U16(sub + 6);
                for (var p = 0; p < pairs; p++)
                {
                    var e = sub + 14 + 6 * p;
                    m._kerning[((uint)r.U16(e) << 16) | r.U16(e + 2)] = r.S16(e + 4);
                }
                // The 16-bit length overflows on big pair lists, so the pairs decide where the next subtable starts.
                length = Math.Max(length, 14 + 6 * pairs);
            }
            sub += length;
        }
    }

    private readonly struct Reader(byte[] data)
    {
        public ReadOnlySpan<byte> Span(int at, int length)
        {
            if (at < 0 || length < 0 || at > data.Length - length)
            {
                throw new InvalidDataException("Font file is truncated.");
            }
            return data.AsSpan(at, length);
        }

        public ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Span(at, 2));

        public short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(Span(at, 2));

        public uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Span(at, 4));
    }
}
