using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.InGameUi;

/// <summary>
/// The few white shapes the screens are drawn with, painted once in code and tinted by the images that use them.
/// Edges are anti-aliased over about one texture pixel so they stay smooth when scaled.
/// </summary>
public static class UiSprites
{
    /// <summary>Corner radius of <see cref="Rounded"/> in texture pixels (its nine-patch border).</summary>
    public const int RoundedRadius = 24;

    private static readonly Lazy<Texture2D> LazyCircle = new(() => Paint(128, 128, "ui-circle", (x, y) => Disc(x, y, 64, 64, 63)));
    private static readonly Lazy<Texture2D> LazyRing = new(() => Paint(128, 128, "ui-ring", (x, y) => PaintRing(x, y, 64, 64, 63, 53)));
    private static readonly Lazy<Texture2D> LazyThinRing = new(() => Paint(128, 128, "ui-thin-ring", (x, y) => PaintRing(x, y, 64, 64, 63, 58)));
    private static readonly Lazy<Texture2D> LazyRounded = new(() => Paint(64, 64, "ui-rounded", (x, y) => RoundedRect(x, y, 64, 64, RoundedRadius)));
    private static readonly Lazy<Texture2D> LazyGlow = new(() => Paint(128, 128, "ui-glow", PaintGlow));
    private static readonly Lazy<Texture2D> LazyBand = new(() => Paint(256, 64, "ui-band", PaintBand));
    private static readonly Lazy<Texture2D> LazySheen = new(() => Paint(4, 64, "ui-sheen", (_, y) => Shade(0.78f + 0.22f * (1f - y / 63f))));
    private static readonly Lazy<Texture2D> LazyRays = new(() => Paint(256, 256, "ui-rays", PaintRays));

    /// <summary>A filled disc.</summary>
    public static Texture2D Circle => LazyCircle.Value;

    /// <summary>A thick ring (about a sixth of the radius), for timer fills around round pictures.</summary>
    public static Texture2D Ring => LazyRing.Value;

    /// <summary>A thin ring, for outlines.</summary>
    public static Texture2D ThinRing => LazyThinRing.Value;

    /// <summary>A rounded rectangle for nine-patch panels (border <see cref="RoundedRadius"/> on every side).</summary>
    public static Texture2D Rounded => LazyRounded.Value;

    /// <summary>A soft round glow, opaque in the middle and clear at the edge.</summary>
    public static Texture2D Glow => LazyGlow.Value;

    /// <summary>A horizontal band that fades out towards its ends and softly at top and bottom.</summary>
    public static Texture2D Band => LazyBand.Value;

    /// <summary>White at the top shading to light grey at the bottom: multiplied into a colour it gives a lit look.</summary>
    public static Texture2D Sheen => LazySheen.Value;

    /// <summary>Sixteen soft rays from the centre, for celebrations.</summary>
    public static Texture2D Rays => LazyRays.Value;

    private static Texture2D Paint(int width, int height, string name, Func<float, float, Color> colourAt)
    {
        var tex = new Texture2D(width, height, name) { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                tex.SetPixel(x, y, colourAt(x + 0.5f, y + 0.5f));
            }
        }
        tex.Apply();
        return tex;
    }

    private static Color Shade(float v) => new(v, v, v, 1f);

    private static Color White(float alpha) => new(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f));

    private static Color Disc(float x, float y, float cx, float cy, float r)
    {
        var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return White(r - d + 0.5f);
    }

    private static Color PaintRing(float x, float y, float cx, float cy, float outer, float inner)
    {
        var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return White(MathF.Min(outer - d + 0.5f, d - inner + 0.5f));
    }

    private static Color RoundedRect(float x, float y, float w, float h, float r)
    {
        var qx = MathF.Max(MathF.Max(r - x, x - (w - r)), 0f);
        var qy = MathF.Max(MathF.Max(r - y, y - (h - r)), 0f);
        var outside = MathF.Sqrt(qx * qx + qy * qy) - r;
        return White(0.5f - outside);
    }

    private static Color PaintGlow(float x, float y)
    {
        var d = MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / 64f;
        var a = MathF.Max(0f, 1f - d);
        return White(a * a * (3f - 2f * a));
    }

    private static Color PaintBand(float x, float y)
    {
        var u = x / 256f;
        var v = y / 64f;
        var across = SmoothEdge(MathF.Min(u, 1f - u) / 0.3f);
        var down = SmoothEdge(MathF.Min(v, 1f - v) / 0.18f);
        return White(across * down);
    }

    private static Color PaintRays(float x, float y)
    {
        var dx = x - 128;
        var dy = y - 128;
        var d = MathF.Sqrt(dx * dx + dy * dy) / 128f;
        if (d >= 1f)
        {
            return White(0f);
        }
        var angle = MathF.Atan2(dy, dx);
        var ray = MathF.Pow(MathF.Max(0f, MathF.Cos(angle * 8f)), 6f);
        var fade = (1f - d) * (1f - d);
        return White(ray * fade * MathF.Min(1f, d * 6f));
    }

    private static float SmoothEdge(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
