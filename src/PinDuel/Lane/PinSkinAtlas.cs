using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// The pin skin atlas, laid out like the ball atlas (10 columns of 5 rows). Within a cell u runs around the pin and v
/// from its base (bottom) to its crown (top). Skin 0 is the classic white pin with two red neck stripes.
/// </summary>
public static class PinSkinAtlas
{
    public const int Columns = 10;
    public const int Rows = 5;
    public const int CellWidth = 64;
    public const int CellHeight = 128;

    /// <summary>Heights (fraction of the pin) of the two neck stripes.</summary>
    public static readonly (float From, float To)[] Stripes = [(0.615f, 0.64f), (0.665f, 0.69f)];

    private static readonly (Color Body, Color Stripe)[] Skins =
    [
        (Color.FromHex("#F7F5F0"), Color.FromHex("#C8102E")),
        (Color.FromHex("#F7F5F0"), Color.FromHex("#D4AF37")),
        (Color.FromHex("#1C1C1C"), Color.FromHex("#39FF14")),
        (Color.FromHex("#F7F5F0"), Color.FromHex("#1F4FD1")),
        (Color.FromHex("#FFD54A"), Color.FromHex("#1C1C1C")),
    ];

    public static Texture2D Build()
    {
        var texture = new Texture2D(Columns * CellWidth, Rows * CellHeight, "pin-skins") { GenerateMipmaps = true };
        // Each skin has its own cell, so they are painted side by side (a first start waits for this).
        Parallel.For(0, Columns * Rows, index =>
        {
            var (body, stripe) = Skins[index < Skins.Length ? index : 0];
            var column = index / Rows;
            var rowFromBottom = index % Rows;
            var x0 = column * CellWidth;
            var y0 = (Rows - 1 - rowFromBottom) * CellHeight;
            for (var j = 0; j < CellHeight; j++)
            {
                var v = 1f - (j + 0.5f) / CellHeight;
                for (var i = 0; i < CellWidth; i++)
                {
                    var u = (i + 0.5f) / CellWidth;
                    texture.SetPixel(x0 + i, y0 + j, Sample(u, v, body, stripe));
                }
            }
        });
        texture.Apply();
        return texture;
    }

    public static Color Sample(float u, float v, Color body, Color stripe)
    {
        // A faint lacquer mottling keeps the white from looking flat.
        var mottle = (SkinNoise.Value(new System.Numerics.Vector3(u * 12f, v * 20f, 0f)) - 0.5f) * 0.03f;
        var c = new Color(body.R + mottle, body.G + mottle, body.B + mottle);
        foreach (var (from, to) in Stripes)
        {
            var edge = MathF.Min(v - from, to - v);
            if (edge > -0.004f)
            {
                c = Color.Lerp(c, stripe, SkinNoise.SmoothStep(-0.004f, 0.002f, edge));
            }
        }
        // The scuffed base where pins slide on the deck.
        if (v < 0.04f)
        {
            c = Color.Lerp(c, body * 0.8f, 1f - v / 0.04f);
        }
        return c with { A = 1f };
    }
}
