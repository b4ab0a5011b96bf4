using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;
using PinDuel.Profile;

namespace PinDuel.InGameUi;

/// <summary>
/// The badge of a league, painted by the game: a shape that grows grander every three leagues (shield, hexagon,
/// star, crowned roundel), in the league's colour with a darker rim and a lit face, and the league's number on it.
/// </summary>
public static class LeagueEmblem
{
    private const int TextureSize = 128;

    private static readonly Dictionary<(int Shape, Color Color), Texture2D> Cache = [];

    /// <summary>0 shield, 1 hexagon, 2 star, 3 crowned roundel.</summary>
    public static int ShapeOf(int league) => Math.Clamp((league - 1) / 3, 0, 3);

    public static Color ColorOf(LeagueData? league)
    {
        var c = league?.LeagueColor ?? new Vector4(0.6f, 0.6f, 0.6f, 1f);
        return new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f));
    }

    /// <summary>The painted badge without its number.</summary>
    public static Texture2D Texture(LeagueData? league)
    {
        var key = (ShapeOf(league?.League ?? 1), ColorOf(league));
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var tex))
            {
                var (shape, color) = key;
                tex = App.PaintedTextures.GetOrPaint("league-emblem", FormattableString.Invariant($"{shape}|{color.R:R},{color.G:R},{color.B:R},{color.A:R}"), () => Paint(shape, color));
                Cache[key] = tex;
            }
            return tex;
        }
    }

    /// <summary>
    /// A badge of <paramref name="size"/> canvas units under <paramref name="parent"/>: the picture (child "Badge")
    /// and the number (child "Number"). <see cref="Show"/> changes the league it shows.
    /// </summary>
    public static RectTransform Build(string name, Transform parent, float size, LeagueData? league = null)
    {
        var root = Ui.Rect(name, parent);
        root.SizeDelta = new Vector2(size);
        var glow = UiStyle.Round("Glow", root.Transform, Color.White.WithAlpha(0.28f), size * 1.35f, UiSprites.Glow);
        glow.RaycastTarget = false;
        var badge = Ui.Rect("Badge", root.Transform).GameObject.AddComponent<RawImage>();
        badge.RaycastTarget = false;
        badge.RectTransform.Stretch();
        var number = UiStyle.Text("Number", root.Transform, "", size * 0.36f, Color.White, bold: true);
        number.OutlineWidth = MathF.Max(1f, size / 36f);
        number.RectTransform.Stretch(0, size * 0.06f, 0, 0);
        Show(root, league);
        return root;
    }

    public static void Show(RectTransform emblem, LeagueData? league)
    {
        var badge = emblem.Transform.Find("Badge")?.GameObject.GetComponent<RawImage>();
        if (badge is not null)
        {
            badge.Texture = Texture(league);
        }
        var glow = emblem.Transform.Find("Glow")?.GameObject.GetComponent<Image>();
        if (glow is not null)
        {
            glow.Color = ColorOf(league).WithAlpha(0.35f);
        }
        var number = emblem.Transform.Find("Number")?.GameObject.GetComponent<Label>();
        if (number is not null)
        {
            number.Text = league is null ? "" : league.League.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static Texture2D Paint(int shape, Color color)
    {
        var outline = Outline(shape);
        var inner = outline.Select(p => new Vector2(64, 66) + (p - new Vector2(64, 66)) * 0.8f).ToArray();
        var rim = Mix(color, Color.Black, 0.45f);
        var rimLight = Mix(color, Color.White, 0.25f);
        var faceTop = Mix(color, Color.White, 0.35f);
        var faceBottom = Mix(color, Color.Black, 0.18f);
        var tex = new Texture2D(TextureSize, TextureSize, "league-emblem-" + shape) { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < TextureSize; y++)
        {
            for (var x = 0; x < TextureSize; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var outer = Coverage(outline, p);
                if (outer <= 0f)
                {
                    tex.SetPixel(x, y, Color.Clear);
                    continue;
                }
                var face = Coverage(inner, p);
                // The rim catches the light at the top and darkens towards the bottom.
                var rimColor = Mix(rimLight, rim, Math.Clamp(y / 110f, 0f, 1f));
                var faceColor = Mix(faceTop, faceBottom, Math.Clamp((y - 20f) / 90f, 0f, 1f));
                var c = Mix(rimColor, faceColor, face);
                // A soft sheen across the upper face.
                var sheen = MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(52, 36)) / 46f) * face * 0.35f;
                c = Mix(c, Color.White, sheen);
                tex.SetPixel(x, y, c.WithAlpha(outer));
            }
        }
        tex.Apply();
        return tex;
    }

    private static Vector2[] Outline(int shape) => shape switch
    {
        0 => Shield(),
        1 => Regular(6, 58f, 0f),
        2 => Star(8, 62f, 44f),
        _ => CrownedRoundel(),
    };

    private static Vector2[] Shield()
    {
        var points = new List<Vector2> { new(12, 10), new(40, 16), new(64, 6), new(88, 16), new(116, 10), new(116, 58) };
        // The lower sides curve in to the point.
        for (var i = 1; i <= 12; i++)
        {
            var t = i / 12f;
            var angle = t * MathF.PI / 2f;
            points.Add(new Vector2(64 + 52 * MathF.Cos(angle), 58 + 64 * MathF.Sin(angle)));
        }
        for (var i = 11; i >= 0; i--)
        {
            var t = i / 12f;
            var angle = t * MathF.PI / 2f;
            points.Add(new Vector2(64 - 52 * MathF.Cos(angle), 58 + 64 * MathF.Sin(angle)));
        }
        return [.. points];
    }

    private static Vector2[] Regular(int sides, float radius, float turn)
    {
        var points = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = turn + i * MathF.Tau / sides - MathF.PI / 2f;
            points[i] = new Vector2(64 + radius * MathF.Cos(a), 66 + radius * MathF.Sin(a));
        }
        return points;
    }

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = i * MathF.PI / points - MathF.PI / 2f;
            result[i] = new Vector2(64 + r * MathF.Cos(a), 64 + r * MathF.Sin(a));
        }
        return result;
    }

    private static Vector2[] CrownedRoundel()
    {
        // A crown of three points on top of a round body, traced as one outline.
        var points = new List<Vector2> { new(22, 8), new(44, 30), new(64, 2), new(84, 30), new(106, 8), new(104, 44) };
        for (var i = 0; i <= 24; i++)
        {
            var a = -0.35f + i / 24f * (MathF.PI + 0.7f);
            points.Add(new Vector2(64 + 48 * MathF.Cos(a), 74 + 48 * MathF.Sin(a)));
        }
        points.Add(new Vector2(24, 44));
        return [.. points];
    }

    /// <summary>How much of the pixel at <paramref name="p"/> the polygon covers, anti-aliased over one pixel.</summary>
    internal static float Coverage(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        var best = float.MaxValue;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
            {
                inside = !inside;
            }
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        var signed = inside ? best : -best;
        return Math.Clamp(signed + 0.5f, 0f, 1f);
    }

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
