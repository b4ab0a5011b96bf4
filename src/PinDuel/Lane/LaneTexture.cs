using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// The lane's wood, painted in code: 39 boards with grain and seams, maple at the front and on the pin deck, pine in
/// between, the foul line, the guide dots and the seven arrows, range finders and the pin spots.
/// Column 0 is the left edge (−x); row 0 is the far end (largest z).
/// </summary>
public static class LaneTexture
{
    public const int Boards = 39;

    /// <summary>Where the marks go, in lane metres.</summary>
    public sealed record Layout(float Width, float StartZ, float EndZ, float FoulLineZ, float HeadPinZ, IReadOnlyList<Vector2> PinSpots);

    private static readonly Color Maple = Color.FromHex("#E2B77E");
    private static readonly Color MapleDark = Color.FromHex("#C99558");
    private static readonly Color Pine = Color.FromHex("#DDAD70");
    private static readonly Color PineDark = Color.FromHex("#C18A50");
    private static readonly Color Seam = Color.FromHex("#8A5A2B");
    private static readonly Color Mark = Color.FromHex("#2A1A12");
    private static readonly Color ArrowRed = Color.FromHex("#9E1B1B");
    private static readonly Color FoulRed = Color.FromHex("#B3121B");

    public static Texture2D Build(Layout layout, int width = 256, int height = 4096)
    {
        var texture = new Texture2D(width, height, "lane-wood") { Wrap = TextureWrap.Clamp, GenerateMipmaps = true };
        var boardWidth = layout.Width / Boards;
        var length = layout.EndZ - layout.StartZ;
        // Every texel depends on its place alone, so the rows are painted side by side (a first start waits for this).
        Parallel.For(0, height, j =>
        {
            var z = layout.EndZ - (j + 0.5f) / height * length;
            for (var i = 0; i < width; i++)
            {
                var x = -layout.Width / 2f + (i + 0.5f) / width * layout.Width;
                texture.SetPixel(i, j, Sample(layout, x, z, boardWidth));
            }
        });
        texture.Apply();
        return texture;
    }

    /// <summary>The board (0 at the left edge) under a lane x.</summary>
    public static int BoardAt(float x, float laneWidth) => Math.Clamp((int)MathF.Floor((x + laneWidth / 2f) / (laneWidth / Boards)), 0, Boards - 1);

    public static Color Sample(Layout layout, float x, float z, float boardWidth)
    {
        var board = BoardAt(x, layout.Width);
        var inBoard = (x + layout.Width / 2f) / boardWidth - board;
        var fromFoul = z - layout.FoulLineZ;
        var deck = z > layout.HeadPinZ - 0.35f;
        var maple = fromFoul < 4.6f || deck;
        var light = maple ? Maple : Pine;
        var dark = maple ? MapleDark : PineDark;

        // Each board its own tone; grain runs along the lane.
        var tone = SkinNoise.Hash(board, maple ? 1 : 2, 0) * 0.35f;
        var grain = SkinNoise.Fbm(new Vector3(x * 140f, z * 1.7f, board * 3.1f), 4);
        var streak = MathF.Abs(MathF.Sin(x * 900f + grain * 9f + board * 1.7f));
        var c = Color.Lerp(light, dark, Math.Clamp(tone + (grain - 0.5f) * 0.6f + (1f - streak) * 0.12f, 0f, 1f));

        // Seams between boards and the butt joints of each board's lengths.
        var seam = MathF.Min(inBoard, 1f - inBoard);
        c = Color.Lerp(c, Seam, (1f - SkinNoise.SmoothStep(0f, 0.06f, seam)) * 0.55f);
        var jointSpacing = 2.4f + SkinNoise.Hash(board, 7, 0) * 1.2f;
        var joint = Frac((z + SkinNoise.Hash(board, 9, 0) * 3f) / jointSpacing) * jointSpacing;
        if (joint < 0.004f)
        {
            c = Color.Lerp(c, Seam, 0.45f);
        }

        if (fromFoul < 0f)
        {
            // Approach: a touch darker and without the lane's oil sheen.
            c = (c * 0.9f) with { A = 1f };
            if (IsApproachDot(x, fromFoul, boardWidth))
            {
                c = Color.Lerp(c, Mark, 0.85f);
            }
        }
        if (MathF.Abs(fromFoul) < 0.012f)
        {
            return FoulRed;
        }
        if (IsGuideDot(x, fromFoul, boardWidth))
        {
            c = Color.Lerp(c, Mark, 0.85f);
        }
        if (Arrow(x, fromFoul, boardWidth, layout.Width) is var a && a > 0f)
        {
            c = Color.Lerp(c, ArrowRed, a);
        }
        if (IsRangeFinder(x, fromFoul, boardWidth, layout.Width))
        {
            c = Color.Lerp(c, Mark, 0.7f);
        }
        foreach (var spot in layout.PinSpots)
        {
            var d = Vector2.Distance(spot, new Vector2(x, z));
            if (d < 0.03f)
            {
                c = Color.Lerp(c, Mark, 0.6f * (1f - SkinNoise.SmoothStep(0.02f, 0.03f, d)));
            }
        }
        return c with { A = 1f };
    }

    private static bool IsGuideDot(float x, float fromFoul, float boardWidth)
    {
        if (MathF.Abs(fromFoul - 2.13f) > 0.02f)
        {
            return false;
        }
        foreach (var b in (ReadOnlySpan<int>)[3, 5, 8, 11, 14])
        {
            foreach (var side in (ReadOnlySpan<int>)[-1, 1])
            {
                var cx = side * (19.5f - b) * boardWidth;
                if (Vector2.Distance(new Vector2(cx, 2.13f), new Vector2(x, fromFoul)) < 0.012f)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool IsApproachDot(float x, float fromFoul, float boardWidth)
    {
        foreach (var back in (ReadOnlySpan<float>)[-0.6f, -2.0f])
        {
            foreach (var b in (ReadOnlySpan<int>)[3, 5, 8, 11, 14, 20, 26, 29, 32, 35, 37])
            {
                var cx = (b - 19.5f) * boardWidth;
                if (Vector2.Distance(new Vector2(cx, back), new Vector2(x, fromFoul)) < 0.014f)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Coverage of the seven arrows: a V pointing down the lane, the middle one furthest out.</summary>
    private static float Arrow(float x, float fromFoul, float boardWidth, float laneWidth)
    {
        for (var k = 0; k < 7; k++)
        {
            var board = 5 * (k + 1) - 1; // boards 5, 10, … 35 counted from the right, symmetric
            var cx = -laneWidth / 2f + (board + 0.5f) * boardWidth;
            var tipZ = 4.27f + (3 - Math.Abs(k - 3)) * 0.3f;
            var along = tipZ - fromFoul; // 0 at the tip, growing towards the bowler
            if (along < 0f || along > 0.3f)
            {
                continue;
            }
            var half = along / 0.3f * boardWidth * 0.9f;
            var dx = MathF.Abs(x - cx);
            if (dx < half)
            {
                return 0.9f * (1f - SkinNoise.SmoothStep(half - 0.004f, half, dx));
            }
        }
        return 0f;
    }

    private static bool IsRangeFinder(float x, float fromFoul, float boardWidth, float laneWidth)
    {
        if (fromFoul < 10.4f || fromFoul > 12.2f)
        {
            return false;
        }
        foreach (var board in (ReadOnlySpan<int>)[9, 29])
        {
            var cx = -laneWidth / 2f + (board + 0.5f) * boardWidth;
            if (MathF.Abs(x - cx) < boardWidth * 0.15f)
            {
                return true;
            }
        }
        return false;
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
