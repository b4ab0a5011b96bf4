/*
 * Paints chest, coin and gem textures pixel by pixel from signed distances, negative inside a
 * shape and positive outside. Paint calls a pixel function for each pixel; that function stacks
 * shapes from back to front with Layer, and Coverage turns each distance into a soft-edged
 * opacity. Distances combine by plain arithmetic: the minimum of two joins the shapes, the maximum
 * keeps their overlap, subtracting a number grows a shape and adding one shrinks it. Finished
 * pictures are kept and shared, so a change to a returned texture shows wherever it is used.
 */
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>
/// Pictures of the chests and of the coin and gem prizes, painted once in code from soft-edged shapes: the chest in
/// the colour of its kind with gold bands and a lock, open or closed; a stack of coins; a cut gem.
/// </summary>
public static class ChestArt
{
    /// <summary>
    /// Keyed by body colour and open state, not by chest type, so kinds with the same tint share
    /// one texture. Entries are not removed.
    /// </summary>
    private static readonly Dictionary<(Color, bool), Texture2D> Chests = [];
    private static readonly Lazy<Texture2D> LazyCoins = new(PaintCoins);
    private static readonly Lazy<Texture2D> LazyGem = new(PaintGem);

    /// <summary>Stacked gold coins: the coins prize.</summary>
    public static Texture2D Coins => LazyCoins.Value;

    /// <summary>A cut turquoise gem: the gems prize.</summary>
    public static Texture2D Gem => LazyGem.Value;

    public static Texture2D Chest(ChestType type, ChestSlotRarity rarity, bool open = false) => Chest(ChestColors.Tint(type, rarity), open);

    public static Texture2D Chest(Color body, bool open)
    {
        // Held while painting too, so a second caller waits for the finished texture instead of
        // painting the same chest again.
        lock (Chests)
        {
            if (!Chests.TryGetValue((body, open), out var tex))
            {
                tex = Paint(192, 160, "chest-icon", (x, y) => ChestPixel(x, y, body, open));
                Chests[(body, open)] = tex;
            }
            return tex;
        }
    }

    // Coordinates: x across 0..1, y down 0..1 (the image is 1.2 times wider than tall).
    private static Color ChestPixel(float x, float y, Color tint, bool open)
    {
        // One pixel in units of the picture's height. It holds across as well, because x is
        // stretched to 0..1.2 over 192 pixels and 1.2 / 192 is also 1 / 160.
        var px = 1f / 160f;
        var c = new Color(0, 0, 0, 0);
        var p = new Vector2(x * 1.2f, y);
        float cx = 0.6f;
        Layer(ref c, new Color(0, 0, 0, 0.28f), Coverage(Ellipse(p, new Vector2(cx, 0.93f), new Vector2(0.5f, 0.045f)), px * 3));

        // Spans y 0.47 to 0.91. The shading, planks, rim and closed lid below repeat that 0.47 as
        // the seam, so moving the body means changing them too.
        var body = RoundBox(p, new Vector2(cx, 0.69f), new Vector2(0.46f, 0.22f), 0.04f);
        var lidCentre = open ? new Vector2(cx, 0.24f) : new Vector2(cx, 0.37f);
        var lid = LidShape(p, lidCentre, open);
        float outline = MathF.Min(body, lid);
        // Growing the joined silhouette by 0.022 leaves a dark border of about 3.5 pixels once the
        // lid and body are painted over it.
        Layer(ref c, new Color(0.16f, 0.07f, 0.05f, 1f), Coverage(outline - 0.022f, px));
        // Falls from 1.12 at the body's top edge to 0.67 at its bottom, y 0.91.
        float shade = 1.12f - 0.45f * Math.Clamp((y - 0.47f) / 0.44f, 0f, 1f);
        float lidShade = open ? 0.55f + 0.35f * Math.Clamp((0.36f - y) / 0.3f, 0f, 1f)
            : 1.25f - 0.5f * Math.Clamp((y - lidCentre.Y + 0.2f) / 0.25f, 0f, 1f);
        Layer(ref c, Scale(tint, lidShade), Coverage(lid, px));
        if (open)
        {
            // Light pours out of the open chest.
            Layer(ref c, new Color(1f, 0.9f, 0.5f, 0.55f), Coverage(Ellipse(p, new Vector2(cx, 0.44f), new Vector2(0.5f, 0.16f)), px * 10));
            var mouth = RoundBox(p, new Vector2(cx, 0.45f), new Vector2(0.44f, 0.045f), 0.03f);
            Layer(ref c, new Color(1f, 0.95f, 0.7f, 1f), Coverage(mouth, px));
        }
        // Painted after the light and the mouth, so the front wall hides their lower parts and the
        // glow seems to come from inside.
        Layer(ref c, Scale(tint, shade), Coverage(body, px));

        // Planks on the body.
        if (body < 0 && MathF.Abs(((y - 0.47f) / 0.11f) % 1f - 0.5f) > 0.46f)
            Layer(ref c, new Color(0, 0, 0, 0.18f), 1f);

        var gold = ChestColors.Metal;
        var goldDark = new Color(0.7f, 0.45f, 0.12f, 1f);
        float inChest = MathF.Min(body, lid);
        foreach (var bx in new[] { cx - 0.27f, cx + 0.27f })
        {
            // Clipped to the chest's silhouette. When open, the lid ends at y 0.39 and the body
            // starts at 0.47, so the bands break there and leave the lit mouth uncovered.
            var band = MathF.Max(MathF.Abs(p.X - bx) - 0.045f, inChest);
            Layer(ref c, goldDark, Coverage(band, px));
            // Shrinking the band by 0.012 keeps about two pixels of dark gold showing along its
            // edges.
            Layer(ref c, Scale(gold, 1.05f - 0.3f * y), Coverage(band + 0.012f, px));
        }
        var rim = MathF.Max(MathF.Abs(p.Y - 0.47f) - 0.035f, MathF.Abs(p.X - cx) - 0.48f);
        Layer(ref c, goldDark, Coverage(rim, px));
        Layer(ref c, gold, Coverage(rim + 0.01f, px));
        var foot = MathF.Max(MathF.Abs(p.Y - 0.885f) - 0.025f, MathF.Abs(p.X - cx) - 0.47f);
        Layer(ref c, goldDark, Coverage(foot, px));

        if (!open)
        {
            var plate = RoundBox(p, new Vector2(cx, 0.5f), new Vector2(0.075f, 0.095f), 0.03f);
            Layer(ref c, goldDark, Coverage(plate, px));
            Layer(ref c, new Color(1f, 0.88f, 0.5f, 1f), Coverage(plate + 0.014f, px));
            var hole = MathF.Min(Circle(p, new Vector2(cx, 0.485f), 0.022f), RoundBox(p, new Vector2(cx, 0.525f), new Vector2(0.009f, 0.03f), 0.004f));
            Layer(ref c, new Color(0.2f, 0.1f, 0.05f, 1f), Coverage(hole, px));
        }
        // A soft shine along the top of the lid.
        var shine = Ellipse(p, new Vector2(cx - 0.12f, lidCentre.Y - 0.1f), new Vector2(0.22f, 0.035f));
        // The maximum with the lid keeps the shine from spilling past the lid's edge.
        Layer(ref c, new Color(1, 1, 1, 0.35f), Coverage(MathF.Max(shine, lid), px * 4));
        return c;
    }

    // The closed lid is a low dome on the body; the open one stands up behind it, seen from below.
    private static float LidShape(Vector2 p, Vector2 centre, bool open)
    {
        if (open)
            return RoundBox(p, centre, new Vector2(0.44f, 0.15f), 0.05f);
        // The ellipse is centred on the body's top edge, 0.37 + 0.1 = 0.47, and the cut keeps only
        // the half above it, which gives the dome a flat base on the seam.
        var dome = Ellipse(p, new Vector2(centre.X, centre.Y + 0.1f), new Vector2(0.48f, 0.22f));
        var cut = centre.Y + 0.1f - p.Y;
        return MathF.Max(dome, -cut);
    }

    private static Texture2D PaintCoins() => Paint(192, 192, "coins-prize", (x, y) =>
    {
        var px = 1f / 192f;
        var c = new Color(0, 0, 0, 0);
        var p = new Vector2(x, y);
        Layer(ref c, new Color(0, 0, 0, 0.25f), Coverage(Ellipse(p, new Vector2(0.5f, 0.9f), new Vector2(0.44f, 0.06f)), px * 3));
        // Two stacks and one coin lying in front.
        Stack(ref c, p, new Vector2(0.36f, 0.84f), 7, px);
        Stack(ref c, p, new Vector2(0.66f, 0.86f), 4, px);
        Stack(ref c, p, new Vector2(0.52f, 0.93f), 1, px);
        return c;
    });

    /// <summary>
    /// Draws coins from the bottom up, so each one covers the top face of the coin below. Odd coins
    /// shift by 0.012 to make the pile look uneven. Seven coins from a bottom of 0.84 put the
    /// highest face at 0.84 - 7 * 0.075 = 0.315.
    /// </summary>
    private static void Stack(ref Color c, Vector2 p, Vector2 bottom, int coins, float px)
    {
        var r = new Vector2(0.2f, 0.07f);
        const float h = 0.075f;
        var side = new Color(0.78f, 0.5f, 0.1f, 1f);
        var edge = new Color(0.5f, 0.28f, 0.05f, 1f);
        for (var i = 0; i < coins; i++)
        {
            var top = new Vector2(bottom.X + (i % 2 == 0 ? 0 : 0.012f), bottom.Y - h * (i + 1));
            // A coin's side is a rectangle one coin high joined with the ellipse of its lower rim,
            // which gives the rounded underside.
            var sideShape = MathF.Min(Ellipse(p, top with { Y = top.Y + h }, r),
                MathF.Max(MathF.Abs(p.X - top.X) - r.X, MathF.Abs(p.Y - (top.Y + h * 0.5f)) - h * 0.5f));
            Layer(ref c, edge, Coverage(sideShape - 0.008f, px));
            Layer(ref c, side, Coverage(sideShape, px));
            // Milled edge.
            if (sideShape < 0 && ((int)((p.X - top.X + 1f) * 60f) % 2 == 0))
                Layer(ref c, new Color(1f, 0.85f, 0.4f, 0.25f), 1f);
            var face = Ellipse(p, top, r);
            Layer(ref c, edge, Coverage(face - 0.006f, px));
            Layer(ref c, new Color(1f, 0.8f, 0.24f, 1f), Coverage(face, px));
            // The darker disc at 0.72 of the radius is covered again at 0.62, leaving a ring
            // between the two.
            Layer(ref c, new Color(0.92f, 0.62f, 0.12f, 1f), Coverage(Ellipse(p, top, r * 0.72f), px));
            Layer(ref c, new Color(1f, 0.9f, 0.45f, 1f), Coverage(Ellipse(p, top, r * 0.62f), px));
            Layer(ref c, new Color(1f, 1f, 1f, 0.55f), Coverage(Ellipse(p, top + new Vector2(-0.07f, -0.02f), new Vector2(0.05f, 0.015f)), px * 2));
        }
    }

    private static Texture2D PaintGem() => Paint(192, 192, "gem-prize", (x, y) =>
    {
        var px = 1f / 192f;
        var c = new Color(0, 0, 0, 0);
        var p = new Vector2(x, y);
        Layer(ref c, new Color(0, 0, 0, 0.25f), Coverage(Ellipse(p, new Vector2(0.5f, 0.93f), new Vector2(0.3f, 0.04f)), px * 3));
        // The first five points are the outline in order; m1 and m2 lie inside on the line from a
        // to d. The seven facets share these points and fill the outline without gaps, so moving a
        // point must keep them meeting.
        Vector2 a = new(0.12f, 0.36f), b = new(0.3f, 0.15f), cc = new(0.7f, 0.15f), d = new(0.88f, 0.36f), e = new(0.5f, 0.88f);
        Vector2 m1 = new(0.38f, 0.36f), m2 = new(0.62f, 0.36f);
        var outline = Polygon(p, [a, b, cc, d, e]);
        Layer(ref c, new Color(0.03f, 0.3f, 0.35f, 1f), Coverage(outline - 0.02f, px));
        var gem = PinDuel.InGameUi.Icons.GemColor;
        (Vector2[] Tri, float Shade)[] facets =
        [
            ([a, b, m1], 1.25f), ([b, cc, m1], 1.4f), ([cc, m2, m1], 1.3f), ([cc, d, m2], 1.05f),
            ([a, m1, e], 0.85f), ([m1, m2, e], 1.1f), ([m2, d, e], 0.7f),
        ];
        // On a shared edge both facets cover only half, so a quarter of the dark outline colour
        // shows through as a seam; the narrower edge width keeps it thin.
        foreach (var (tri, shade) in facets)
            Layer(ref c, Scale(gem, shade), Coverage(Polygon(p, tri), px * 0.6f));
        Layer(ref c, new Color(1, 1, 1, 0.7f), Coverage(Polygon(p, [new(0.33f, 0.2f), new(0.45f, 0.2f), new(0.36f, 0.33f)]), px));
        return c;
    });

    private static Texture2D Paint(int width, int height, string name, Func<float, float, Color> at)
    {
        var tex = new Texture2D(width, height, name) { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < height; y++)
        {
            // Samples at pixel centres, hence the half: in a picture 192 wide, the first column is
            // read at 0.5 / 192, and neither 0 nor 1 is ever passed.
            for (var x = 0; x < width; x++)
                tex.SetPixel(x, y, at((x + 0.5f) / width, (y + 0.5f) / height));
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Factors above 1 brighten until a channel reaches 1 and is clamped; alpha is left alone.
    /// </summary>
    private static Color Scale(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    // "Over" compositing onto a picture with alpha.
    private static void Layer(ref Color dst, Color src, float coverage)
    {
        var a = src.A * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0f)
            return;
        var outA = a + dst.A * (1f - a);
        if (outA <= 0f)
            return;
        // Colours are stored without alpha multiplied in, hence the division. White at alpha 0.5
        // over an empty pixel stays white at alpha 0.5 instead of turning grey.
        dst = new Color(
            (src.R * a + dst.R * dst.A * (1f - a)) / outA,
            (src.G * a + dst.G * dst.A * (1f - a)) / outA,
            (src.B * a + dst.B * dst.A * (1f - a)) / outA,
            outA);
    }

    /// <summary>
    /// Half on the edge, full half a px inside, none half a px outside. A larger px blurs the edge:
    /// px * 3 fades over three pixels.
    /// </summary>
    private static float Coverage(float distance, float px) => Math.Clamp(0.5f - distance / px, 0f, 1f);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        // Distance scaled back by the smaller radius: close enough for soft edges.
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    private static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        // The half size includes the rounding, so the box does not grow with r; r should not
        // exceed the smaller half size.
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    // Signed distance to a convex polygon given clockwise or counter-clockwise.
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // Nearest point on the edge, clamped to its ends. Neighbouring points must differ, or
            // this divides zero by zero.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Each edge crossed by a sideways ray from the point flips the sign; an odd number of
            // crossings leaves it negative, meaning inside, whichever way the points run.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
