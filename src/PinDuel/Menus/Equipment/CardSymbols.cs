/*
 * Draws small textures from distance formulas instead of loading picture files. The first read of
 * a symbol property runs Paint, which asks a painter function for the colour of each pixel; Lazy
 * keeps the result, so later reads give the same texture object, and BallCard relies on that when
 * it compares symbols to notice a change. The painters build their picture from back to front: a
 * distance tells how far a point is inside or outside a shape, Coverage turns that into a
 * smooth-edged alpha, and Over blends the layer on.
 */
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Menus.Equipment;

/// <summary>
/// The overlays a card draws over its ball, painted once: a dark veil with a padlock (not owned), nothing (owned),
/// a green check badge in the lower right corner (the ball in use).
/// </summary>
public static class CardSymbols
{
    private const int Size = 256;

    private static readonly Lazy<Texture2D> LazyLocked = new(() => Paint("card-locked", Locked));
    private static readonly Lazy<Texture2D> LazyUnlocked = new(() => Paint("card-unlocked", (_, _) => default));
    private static readonly Lazy<Texture2D> LazySelected = new(() => Paint("card-selected", Selected));

    private static readonly Lazy<Texture2D> LazyUpgradeArrow = new(() => Paint("card-upgrade", UpgradeArrow));

    public static Texture2D LockedSymbol => LazyLocked.Value;

    /// <summary>A green disc with a white arrow up: an upgrade is ready.</summary>
    public static Texture2D UpgradeArrowIcon => LazyUpgradeArrow.Value;

    public static Texture2D UnlockedSymbol => LazyUnlocked.Value;

    public static Texture2D SelectedSymbol => LazySelected.Value;

    /// <summary>
    /// The half added to x and y samples pixel centres: row 0 gives y = 1 - 0.5 / 256 = 0.998, the
    /// top of the picture.
    /// </summary>
    private static Texture2D Paint(string name, Func<float, float, Color> at)
    {
        var tex = new Texture2D(Size, Size, name) { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Pixel rows run top-down; the painters work with y up, in 0..1.
                tex.SetPixel(x, y, at((x + 0.5f) / Size, 1f - (y + 0.5f) / Size));
            }
        }
        tex.Apply();
        return tex;
    }

    private static Color Locked(float x, float y)
    {
        var p = new Vector2(x, y);
        float px = 1f / Size;
        // The veil covers the round ball only.
        float veil = Coverage(0.5f - Vector2.Distance(p, new Vector2(0.5f)), px) * 0.62f;
        var c = new Color(0.02f, 0.03f, 0.07f, veil);
        // Padlock: a rounded body and a shackle ring above it.
        float body = Coverage(-RoundedBox(p - new Vector2(0.5f, 0.43f), new Vector2(0.15f, 0.12f), 0.035f), px);
        // The ring has radius 0.095 and is 0.044 thick. The cut at y 0.52 drops its lower part,
        // and the body, whose top is at 0.43 + 0.12 = 0.55, hides the cut.
        float ring = Vector2.Distance(p, new Vector2(0.5f, 0.56f));
        float shackle = y > 0.52f ? Coverage(0.022f - MathF.Abs(ring - 0.095f), px) : 0f;
        // A round hole plus a slot; they overlap, so the sum can reach 2 and is clamped where it
        // is used.
        float keyhole = Coverage(0.025f - Vector2.Distance(p, new Vector2(0.5f, 0.45f)), px)
            + (MathF.Abs(x - 0.5f) < 0.011f && y > 0.37f && y < 0.45f ? 1f : 0f);
        float lockAlpha = MathF.Max(body, shackle);
        var metal = Color.Lerp(new Color(0.78f, 0.82f, 0.9f, 1f), new Color(0.25f, 0.28f, 0.35f, 1f), Math.Clamp(keyhole, 0f, 1f) * body);
        return Over(c, metal, lockAlpha);
    }

    private static Color Selected(float x, float y)
    {
        var p = new Vector2(x, y);
        float px = 1f / Size;
        // With y pointing up, 0.2 is near the bottom. The discs are laid on from large to small: a
        // shadow moved down a little, a white one of 0.165, then the green one of 0.145, which
        // leaves a white rim 0.02 wide.
        var centre = new Vector2(0.8f, 0.2f);
        float d = Vector2.Distance(p, centre);
        var c = Over(default, new Color(0f, 0f, 0f, 0.4f), Coverage(0.17f - Vector2.Distance(p, centre + new Vector2(0f, -0.012f)), px));
        c = Over(c, Color.White, Coverage(0.165f - d, px));
        c = Over(c, Color.FromHex("#2BC46B"), Coverage(0.145f - d, px));
        // The check: two thick strokes.
        float stroke = MathF.Min(
            Segment(p, centre + new Vector2(-0.075f, 0.005f), centre + new Vector2(-0.02f, -0.05f)),
            Segment(p, centre + new Vector2(-0.02f, -0.05f), centre + new Vector2(0.08f, 0.06f)));
        return Over(c, Color.White, Coverage(0.024f - stroke, px));
    }

    private static Color UpgradeArrow(float x, float y)
    {
        var p = new Vector2(x, y);
        float px = 1f / Size;
        var centre = new Vector2(0.5f);
        float d = Vector2.Distance(p, centre);
        var c = Over(default, Color.White, Coverage(0.49f - d, px));
        c = Over(c, Color.FromHex("#2BC46B"), Coverage(0.43f - d, px));
        // Taking the smallest of the stroke distances joins them into one shape, so the overlap at
        // the tip is not blended twice.
        float head = MathF.Min(Segment(p, new Vector2(0.5f, 0.74f), new Vector2(0.3f, 0.52f)), Segment(p, new Vector2(0.5f, 0.74f), new Vector2(0.7f, 0.52f)));
        float stem = Segment(p, new Vector2(0.5f, 0.72f), new Vector2(0.5f, 0.27f));
        return Over(c, Color.White, Coverage(0.065f - MathF.Min(head, stem), px));
    }

    /// <summary>
    /// Takes a distance that is positive inside the shape and smooths the edge over one pixel: on
    /// the outline it gives 0.5, half a pixel inside 1, half a pixel outside 0.
    /// </summary>
    private static float Coverage(float signedInside, float px) => Math.Clamp(signedInside / px + 0.5f, 0f, 1f);

    /// <summary>
    /// Signed distance to a box with corner radius r, negative inside, so the caller negates it for
    /// Coverage. The half size includes the rounded corners.
    /// </summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>
    /// Distance to the nearest point of the stroke from a to b; clamping t gives round ends. The
    /// two points must differ, as equal ones would divide by zero.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Blends with straight alpha, so the colour sum is divided by the resulting alpha. White at
    /// half coverage over the 0.4 black shadow: a = 0.5, outA = 0.5 + 0.4 * 0.5 = 0.7, and red is
    /// 0.5 / 0.7 = 0.71.
    /// </summary>
    private static Color Over(Color under, Color over, float alpha)
    {
        float a = over.A * alpha;
        float outA = a + under.A * (1f - a);
        // Both layers are fully transparent here, and the division below would be by zero.
        if (outA <= 0f)
            return default;
        return new Color(
            (over.R * a + under.R * under.A * (1f - a)) / outA,
            (over.G * a + under.G * under.A * (1f - a)) / outA,
            (over.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }
}
