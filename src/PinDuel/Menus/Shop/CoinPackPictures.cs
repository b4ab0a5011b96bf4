using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.InGameUi;
using PinDuel.Profile;

namespace PinDuel.Menus.Shop;

/// <summary>
/// The coin packs' pictures, painted by the game: piles of gold coins that grow with the pack (more coins, more and
/// taller stacks). One texture per pack, kept.
/// </summary>
public static class CoinPackPictures
{
    public const int Size = 256;

    private static readonly Dictionary<int, Texture2D> Cache = [];

    /// <summary>Stack heights of the pile, back row first, for a pack of that many coins.</summary>
    public static int[][] StacksFor(long prize)
    {
        // Four coins more per doubling of the prize, spread over more stacks as the pile grows.
        int coins = Math.Clamp((int)MathF.Round(MathF.Log2(MathF.Max(1, prize / 125f)) * 4f), 3, 40);
        int stacks = Math.Clamp((coins + 4) / 5, 1, 5);
        var heights = new int[stacks];
        for (int i = 0; i < coins; i++)
            heights[i % stacks]++;
        // Back row: the taller stacks; front row: the rest, so the pile reads as a heap.
        Array.Sort(heights);
        Array.Reverse(heights);
        int back = (stacks + 1) / 2;
        return [heights[..back], heights[back..]];
    }

    public static Texture2D For(CoinsPackData pack)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(pack.Prize, out var tex))
            {
                tex = Paint(StacksFor(pack.Prize), "coins-pack-" + pack.Id);
                Cache[pack.Prize] = tex;
            }
            return tex;
        }
    }

    private static Texture2D Paint(int[][] rows, string name)
    {
        var pixels = new Color[Size * Size];
        // Coin size: as large as the widest row and the tallest stack allow, so every pack fills its picture.
        int widest = rows.Max(r => r.Length);
        int tallest = rows.Max(r => r.Length == 0 ? 0 : r.Max());
        float rx = MathF.Min(56f, (Size - 24f) / (2f + 1.72f * (widest - 1)));
        rx = MathF.Min(rx, (Size - 40f) / (0.64f + 2.2f * 0.32f * (rows.Length - 1) + tallest * 0.2f + 0.4f));
        float ry = rx * 0.32f, thick = rx * 0.2f, spacing = rx * 1.72f;
        float rowStep = ry * 2.2f;
        float pileHeight = (rows.Length - 1) * rowStep + (tallest - 1) * thick + 2 * ry + thick;
        // Picture rows run downwards: the front row's bottom coin sits lowest.
        float frontBase = Size / 2f + pileHeight / 2f - ry - thick;
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            float baseY = frontBase - (rows.Length - 1 - r) * rowStep;
            float left = Size / 2f - (row.Length - 1) * spacing / 2f;
            for (int s = 0; s < row.Length; s++)
            {
                float cx = left + s * spacing;
                for (int c = 0; c < row[s]; c++)
                {
                    float cy = baseY - c * thick;
                    // Every other coin sits a little off, like a real pile.
                    float jitter = ((c * 7 + s * 3 + r) % 3 - 1) * rx * 0.05f;
                    DrawCoin(pixels, cx + jitter, cy, rx, ry, thick);
                }
            }
        }
        var tex = new Texture2D(Size, Size, name) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
                tex.SetPixel(x, y, pixels[y * Size + x]);
        }
        tex.Apply();
        return tex;
    }

    // A coin seen from above at an angle: a darker rim band below a lit top ellipse with an inner ring.
    private static void DrawCoin(Color[] pixels, float cx, float cy, float rx, float ry, float thick)
    {
        var gold = Icons.CoinColor;
        var dark = UiStyle.AccentDark;
        int x0 = (int)MathF.Floor(cx - rx - 1), x1 = (int)MathF.Ceiling(cx + rx + 1);
        int y0 = (int)MathF.Floor(cy - ry - 1), y1 = (int)MathF.Ceiling(cy + ry + thick + 1);
        for (int y = Math.Max(0, y0); y < Math.Min(Size, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Size, x1); x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float nx = (px - cx) / rx;
                // The side: between the top ellipse and the same ellipse moved down by the thickness.
                float top = Ellipse(nx, (py - cy) / ry);
                float bottom = Ellipse(nx, (py - cy - thick) / ry);
                float side = MathF.Abs(nx) <= 1f && py >= cy && py <= cy + thick ? 1f : 0f;
                float sideCover = MathF.Max(Cover(bottom, rx), side * Cover(1f - MathF.Abs(nx), rx));
                if (sideCover > 0f)
                {
                    // Grooves on the rim, lit from the left.
                    float groove = 0.85f + 0.15f * MathF.Cos(nx * 18f);
                    var rim = Color.Lerp(dark, gold, 0.35f * (1f - nx) * 0.5f);
                    Blend(pixels, x, y, new Color(rim.R * groove, rim.G * groove, rim.B * groove, 1f), sideCover);
                }
                float topCover = Cover(top, rx);
                if (topCover > 0f)
                {
                    float d = MathF.Sqrt(nx * nx + MathF.Pow((py - cy) / ry, 2));
                    float light = 1f - 0.18f * ((py - cy) / ry + 1f) * 0.5f + 0.12f * (1f - nx) * 0.5f;
                    var face = d > 0.72f && d < 0.82f ? dark : gold;
                    var shine = Math.Clamp(1f - Vector2.Distance(new Vector2(nx, (py - cy) / ry), new Vector2(-0.35f, -0.35f)) * 2.2f, 0f, 1f);
                    var c = new Color(Math.Clamp(face.R * light + shine * 0.35f, 0f, 1f), Math.Clamp(face.G * light + shine * 0.35f, 0f, 1f),
                        Math.Clamp(face.B * light + shine * 0.3f, 0f, 1f), 1f);
                    Blend(pixels, x, y, c, topCover);
                }
            }
        }
    }

    private static float Ellipse(float nx, float ny) => 1f - MathF.Sqrt(nx * nx + ny * ny);

    // Anti-aliased coverage of a signed inside distance given in radii.
    private static float Cover(float inside, float radius) => Math.Clamp(inside * radius + 0.5f, 0f, 1f);

    private static void Blend(Color[] pixels, int x, int y, Color c, float alpha)
    {
        ref var under = ref pixels[y * Size + x];
        float a = alpha;
        float outA = a + under.A * (1f - a);
        under = outA <= 0f
            ? default
            : new Color((c.R * a + under.R * under.A * (1f - a)) / outA, (c.G * a + under.G * under.A * (1f - a)) / outA,
                (c.B * a + under.B * under.A * (1f - a)) / outA, outA);
    }
}
