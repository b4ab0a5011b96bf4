using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>The trophy cup and the padlock of the league screens, painted once in white and tinted where used.</summary>
public static class LeagueIcons
{
    public static readonly Color TrophyColor = Color.FromHex("#FFD166");

    private static readonly Lazy<Texture2D> _trophy = new(() => Paint("ui-trophy", TrophyShapes()));
    private static readonly Lazy<Texture2D> _lock = new(() => Paint("ui-lock", LockShapes()));

    public static Texture2D TrophyTexture => _trophy.Value;

    public static Texture2D LockTexture => _lock.Value;

    public static Image Trophy(string name, Transform parent, float size, Color? color = null) => Icon(name, parent, size, TrophyTexture, color ?? TrophyColor);

    public static Image Lock(string name, Transform parent, float size, Color? color = null) => Icon(name, parent, size, LockTexture, color ?? Color.White);

    private static Image Icon(string name, Transform parent, float size, Texture2D texture, Color color)
    {
        var image = Ui.Image(name, parent, color);
        image.Texture = texture;
        image.RaycastTarget = false;
        image.RectTransform.SizeDelta = new Vector2(size);
        return image;
    }

    // Shapes in a 64 × 64 box, y down; a negative shape is cut out of the ones before it.
    private static (Vector2[] Polygon, bool Cut)[] TrophyShapes() =>
    [
        (Arc(32, 8, 20, 0, MathF.PI, 16, close: new Vector2(12, 8)), false),   // the cup
        (Ring(13, 17, 9, 5), false),                                        // left handle
        (Ring(51, 17, 9, 5), false),                                        // right handle
        (Box(28, 26, 36, 44), false),                                       // stem
        (Box(18, 44, 46, 50), false),                                       // plinth
        (Box(14, 50, 50, 58), false),                                       // base
    ];

    private static (Vector2[] Polygon, bool Cut)[] LockShapes() =>
    [
        (Ring(32, 24, 15, 9), false),                                       // shackle
        (Box(12, 26, 52, 60), false),                                       // body
        (Box(29, 36, 35, 50), true),                                        // keyhole
    ];

    private static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    private static Vector2[] Arc(float cx, float cy, float r, float from, float to, int steps, Vector2 close)
    {
        var points = new List<Vector2> { close };
        for (var i = 0; i <= steps; i++)
        {
            var a = from + (to - from) * i / steps;
            points.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return [.. points];
    }

    // A ring traced as one outline: the outer circle one way, a thin slit, the inner circle back.
    private static Vector2[] Ring(float cx, float cy, float outer, float inner)
    {
        var points = new List<Vector2>();
        const int steps = 28;
        for (var i = 0; i <= steps; i++)
        {
            var a = MathF.PI / 2 + MathF.Tau * i / steps;
            points.Add(new Vector2(cx + outer * MathF.Cos(a), cy + outer * MathF.Sin(a)));
        }
        for (var i = steps; i >= 0; i--)
        {
            var a = MathF.PI / 2 + MathF.Tau * i / steps;
            points.Add(new Vector2(cx + inner * MathF.Cos(a), cy + inner * MathF.Sin(a)));
        }
        return [.. points];
    }

    private static Texture2D Paint(string name, (Vector2[] Polygon, bool Cut)[] shapes)
    {
        const int size = 64;
        const int scale = 2;
        var tex = new Texture2D(size * scale, size * scale, name) { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < size * scale; y++)
        {
            for (var x = 0; x < size * scale; x++)
            {
                var p = new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale);
                var alpha = 0f;
                foreach (var (polygon, cut) in shapes)
                {
                    // Coverage is measured in box units; sharpen it to the texture's pixels.
                    var c = Math.Clamp((LeagueEmblem.Coverage(polygon, p) - 0.5f) * scale + 0.5f, 0f, 1f);
                    alpha = cut ? alpha * (1f - c) : MathF.Max(alpha, c);
                }
                // A light top and a slightly darker bottom, like the other painted shapes.
                var v = 1f - 0.18f * y / (size * scale);
                tex.SetPixel(x, y, new Color(v, v, v, alpha));
            }
        }
        tex.Apply();
        return tex;
    }
}
