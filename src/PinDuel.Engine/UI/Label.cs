using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>
/// Text in its rectangle: font, size, colour, alignment, word wrap, optional shrink-to-fit, outline and shadow, and
/// simple rich text (&lt;b&gt;, &lt;color=#RRGGBB&gt;, &lt;size=N&gt;). The layout is kept as <see cref="CharacterQuads"/>, one per
/// character; it is redone only when something that moves characters changes (text, font, size, rectangle…) or on
/// <see cref="ForceMeshUpdate"/>, so effects may bend the quads and their changes show until the next layout.
/// Sizes are canvas units, the height of a line from descent to ascent. Labels do not catch the pointer by default.
/// </summary>
public sealed class Label : Graphic
{
    private readonly TextLayout.Settings _settings = new();
    private string _text = "";
    private Font? _font;
    private float _fontSize = 14f;
    private HorizontalAlign _align = HorizontalAlign.Left;
    private VerticalAlign _verticalAlign = VerticalAlign.Top;
    private bool _wordWrap = true;
    private bool _richText = true;
    private bool _bestFit;
    private float _minFontSize = 6f;
    private float _lineSpacing = 1f;
    private bool _kerning = true;
    private bool _dirty = true;
    private Rect _layoutRect;
    private TextLayout.Result _layout = new();
    private float _preferredWidth;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>The face; null uses <see cref="UI.Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, MathF.Max(0.1f, value));
    }

    public HorizontalAlign Align
    {
        get => _align;
        set => Set(ref _align, value);
    }

    public VerticalAlign VerticalAlign
    {
        get => _verticalAlign;
        set => Set(ref _verticalAlign, value);
    }

    /// <summary>Breaks lines at spaces (or inside words too long for a line) to stay within the rectangle's width.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    /// <summary>Whether tags are read; text typed by players should be shown with this off.</summary>
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => Set(ref _minFontSize, MathF.Max(0.1f, value));
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public bool Kerning
    {
        get => _kerning;
        set => Set(ref _kerning, value);
    }

    /// <summary>Colour of a one-unit outline drawn under the text (four offset copies); null for none.</summary>
    public Color? OutlineColor { get; set; }

    public float OutlineWidth { get; set; } = 1f;

    /// <summary>Colour of a drop shadow drawn under the text; null for none.</summary>
    public Color? ShadowColor { get; set; }

    public Vector2 ShadowOffset { get; set; } = new(1, -1);

    /// <summary>Raised after each layout with the fresh quads, before they are drawn.</summary>
    public event Action<List<CharacterQuad>>? OnPopulateCharacters;

    /// <summary>True when a change waits for the next layout.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Counts layouts, so an effect can tell when its changes were replaced.</summary>
    public int Version { get; private set; }

    /// <summary>The characters as laid out (and as changed by effects since), laying out first if needed.</summary>
    public List<CharacterQuad> CharacterQuads
    {
        get
        {
            EnsureLayout(CurrentRect());
            return _layout.Quads;
        }
    }

    /// <summary>The size the text was laid out at (smaller than <see cref="FontSize"/> when best fit shrank it).</summary>
    public float EffectiveFontSize
    {
        get
        {
            EnsureLayout(CurrentRect());
            return _settings.Size;
        }
    }

    /// <summary>Bounds of the visible characters as laid out, in the label's space.</summary>
    public Rect TextBounds
    {
        get
        {
            EnsureLayout(CurrentRect());
            return _layout.Bounds;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout(CurrentRect());
            return _layout.LineCount;
        }
    }

    /// <summary>Width of the text on one line (no wrapping) at the font size.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLayout(CurrentRect());
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text as laid out in the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout(CurrentRect());
            return _layout.Height;
        }
    }

    /// <summary>Caret shown before this text index (a text input sets it); -1 hides it.</summary>
    internal int CaretIndex { get; set; } = -1;

    internal Color CaretColor { get; set; } = Color.Black;

    internal float CaretWidth { get; set; } = 1.5f;

    /// <summary>Asks for a layout at the next draw or quad access.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>Lays the text out now, dropping any effect's changes to the quads.</summary>
    public void ForceMeshUpdate()
    {
        _dirty = true;
        EnsureLayout(CurrentRect());
    }

    protected internal override void Populate(UiDrawBuilder builder, Rect rect)
    {
        EnsureLayout(rect);
        var quads = _layout.Quads;
        if (ShadowColor is { } shadow)
        {
            DrawGlyphs(builder, quads, ShadowOffset, shadow);
        }
        if (OutlineColor is { } outline)
        {
            var w = OutlineWidth;
            DrawGlyphs(builder, quads, new Vector2(w, w), outline);
            DrawGlyphs(builder, quads, new Vector2(-w, w), outline);
            DrawGlyphs(builder, quads, new Vector2(w, -w), outline);
            DrawGlyphs(builder, quads, new Vector2(-w, -w), outline);
        }
        DrawGlyphs(builder, quads, Vector2.Zero, null);
        if (CaretIndex >= 0)
        {
            DrawCaret(builder);
        }
    }

    private void DrawGlyphs(UiDrawBuilder builder, List<CharacterQuad> quads, Vector2 offset, Color? effect)
    {
        foreach (var q in quads)
        {
            if (!q.IsVisible)
            {
                continue;
            }
            var colour = q.Color * (q.HasColorTag ? Color.White.WithAlpha(Color.A) : Color);
            if (effect is { } e)
            {
                colour = e.WithAlpha(e.A * colour.A);
            }
            var corners = q.Corners;
            if (offset != Vector2.Zero)
            {
                corners = new RectCorners(corners.BottomLeft + offset, corners.BottomRight + offset, corners.TopRight + offset, corners.TopLeft + offset);
            }
            builder.AddGlyph(corners, q.Codepoint, q.Font, q.Size, colour);
        }
    }

    private void DrawCaret(UiDrawBuilder builder)
    {
        float x, baseline, asc, desc;
        var at = _layout.Quads.FindIndex(q => q.SourceIndex >= CaretIndex);
        if (at >= 0)
        {
            var q = _layout.Quads[at];
            (x, baseline) = (q.BottomLeft.X, q.Baseline);
            (asc, desc) = (q.Font.Ascent(q.Size), q.Font.Descent(q.Size));
        }
        else if (_layout.Quads.Count > 0)
        {
            var q = _layout.Quads[^1];
            (x, baseline) = (q.BottomRight.X, q.Baseline);
            (asc, desc) = (q.Font.Ascent(q.Size), q.Font.Descent(q.Size));
        }
        else
        {
            var e = _layout.EmptyCaret;
            (x, baseline, asc, desc) = (e.X, e.Y, e.Z, e.W);
        }
        var w = CaretWidth;
        builder.AddQuad(new Rect(x - w * 0.5f, baseline + desc, w, asc - desc), CaretColor.WithAlpha(CaretColor.A * Color.A));
    }

    private Rect CurrentRect()
    {
        RectTransform.Resolve(Transform, out var rect, out _, out _);
        return rect;
    }

    private void EnsureLayout(Rect rect)
    {
        var font = _font ?? UI.Font.Default;
        if (!_dirty && rect == _layoutRect && font == _settings.Font)
        {
            return;
        }
        _dirty = false;
        _layoutRect = rect;
        _settings.Text = _text;
        _settings.Rich = _richText;
        _settings.Font = font;
        _settings.Align = _align;
        _settings.VerticalAlign = _verticalAlign;
        _settings.LineSpacing = _lineSpacing;
        _settings.Kerning = _kerning;

        _settings.Wrap = false;
        _settings.Size = _fontSize;
        _settings.TagScale = 1f;
        var single = TextLayout.Build(_settings, rect);
        _preferredWidth = single.Width;

        _settings.Wrap = _wordWrap;
        _layout = _wordWrap ? TextLayout.Build(_settings, rect) : single;
        if (_bestFit && !Fits(_layout, rect))
        {
            _layout = Shrink(rect);
        }
        Version++;
        OnPopulateCharacters?.Invoke(_layout.Quads);
    }

    /// <summary>The largest size between the minimum and the font size (to a tenth of a unit) at which the text fits.</summary>
    private TextLayout.Result Shrink(Rect rect)
    {
        float lo = MathF.Min(_minFontSize, _fontSize), hi = _fontSize;
        TextLayout.Result? best = null;
        var bestSize = lo;
        while (hi - lo > 0.1f)
        {
            var mid = (lo + hi) * 0.5f;
            var r = BuildAt(mid, rect);
            if (Fits(r, rect))
            {
                (lo, best, bestSize) = (mid, r, mid);
            }
            else
            {
                hi = mid;
            }
        }
        if (best is null)
        {
            bestSize = MathF.Min(_minFontSize, _fontSize);
            best = BuildAt(bestSize, rect);
        }
        _settings.Size = bestSize;
        _settings.TagScale = bestSize / _fontSize;
        return best;
    }

    private TextLayout.Result BuildAt(float size, Rect rect)
    {
        _settings.Size = size;
        _settings.TagScale = size / _fontSize;
        return TextLayout.Build(_settings, rect);
    }

    private static bool Fits(TextLayout.Result r, Rect rect) => r.Height <= rect.Height + 1e-3f && r.Width <= rect.Width + 1e-3f;

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
