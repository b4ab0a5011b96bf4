using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Profile;

namespace PinDuel.Lane;

/// <summary>
/// The ball skin atlas: 10 columns of 5 rows, one cell per ball id. Cell of id n: column n ÷ 5, row n mod 5, with the
/// texture offset (column × 0.1, row × 0.2) and rows counted from the bottom of the image.
/// </summary>
public static class BallSkinAtlas
{
    public const int Columns = 10;
    public const int Rows = 5;
    public const int CellWidth = 256;
    public const int CellHeight = 128;

    // Texels kept between a ball's uvs and its cell's edges, so filtering never reaches the neighbouring skin
    // (the seam and the poles sit on those edges).
    private const float MarginTexels = 4f;

    private static readonly Color Blank = new(0.55f, 0.55f, 0.6f);

    /// <summary>The texture offset of a ball's cell (5 rows).</summary>
    public static Vector2 Offset(int id, int rows = Rows) => new(id / rows * 0.1f, id % rows * 0.2f);

    /// <summary>The scale that makes a whole-texture mapping cover one cell.</summary>
    public static Vector2 CellScale => new(1f / Columns, 1f / Rows);

    /// <summary>
    /// Pulls a whole-texture mapping (uvs 0 to 1) in from the edges, so that with <see cref="CellScale"/> and a cell's
    /// offset it samples only inside that cell.
    /// </summary>
    public static void FitInsideCell(Mesh mesh)
    {
        var mu = MarginTexels / CellWidth;
        var mv = MarginTexels / CellHeight;
        var uv = mesh.Uv;
        for (var i = 0; i < uv.Length; i++)
        {
            uv[i] = new Vector2(mu + uv[i].X * (1f - 2f * mu), mv + uv[i].Y * (1f - 2f * mv));
        }
        mesh.Uv = uv;
    }

    /// <summary>Top-left pixel of a cell in the image (row 0 is the top of the image).</summary>
    public static (int X, int Y) CellOrigin(int id)
    {
        var column = id / Rows;
        var rowFromBottom = id % Rows;
        return (column * CellWidth, (Rows - 1 - rowFromBottom) * CellHeight);
    }

    /// <summary>Paints every ball of the catalog into its cell; other cells stay a plain grey ball.</summary>
    public static Texture2D Build(IEnumerable<BallData> balls)
    {
        var texture = new Texture2D(Columns * CellWidth, Rows * CellHeight, "ball-skins")
        {
            Wrap = TextureWrap.Clamp,
            // Mip levels would blend whole cells together; the ball is never small enough on screen to need them.
            GenerateMipmaps = false,
        };
        var painted = new HashSet<int>();
        var cells = new List<BallData>();
        foreach (var ball in balls)
        {
            if (ball.Id >= 0 && ball.Id < Columns * Rows && painted.Add(ball.Id))
            {
                cells.Add(ball);
            }
        }
        // Each skin has its own cell, so they are painted side by side (a first start waits for this).
        Parallel.ForEach(cells, ball => PaintCell(texture, ball.Id, ball.Look));
        for (var id = 0; id < Columns * Rows; id++)
        {
            if (!painted.Contains(id))
            {
                FillCell(texture, id, Blank);
            }
        }
        texture.Apply();
        return texture;
    }

    public static void PaintCell(Texture2D texture, int id, BallLook look)
    {
        var (x, y) = CellOrigin(id);
        BallSkinPainter.Paint(texture, x, y, CellWidth, CellHeight, look.Pattern,
            ParseOr(look.PrimaryColor, Color.White), ParseOr(look.SecondaryColor, Color.Gray), ParseOr(look.AccentColor, Color.White), id);
    }

    private static void FillCell(Texture2D texture, int id, Color c)
    {
        var (x0, y0) = CellOrigin(id);
        for (var y = y0; y < y0 + CellHeight; y++)
        {
            for (var x = x0; x < x0 + CellWidth; x++)
            {
                texture.SetPixel(x, y, c);
            }
        }
    }

    private static Color ParseOr(string hex, Color fallback) => Color.TryFromHex(hex, out var c) ? c : fallback;
}
