using System.Runtime.CompilerServices;
using PinDuel.Engine.UI;
using Texture2D = PinDuel.Engine.Rendering.Texture2D;

namespace PinDuel.Engine;

/// <summary>
/// The rows at the bottom and the top of the game area that opaque UI covers from edge to edge (a top bar, a bottom
/// bar): the 3D view under them would be shaded only to be painted over, which a software rasteriser pays for in full.
/// </summary>
internal static class OpaqueBands
{
    private static readonly ConditionalWeakTable<Texture2D, StrongBox<(int Version, bool Opaque)>> Opacity = [];

    /// <summary>
    /// Rows [0, bottom) and [top, height) are covered (pixels, from the bottom of the area); (0, height) when nothing is.
    /// </summary>
    public static (int Bottom, int Top) Find(IReadOnlyList<UiDrawCommand> commands, int width, int height)
    {
        var bands = new List<(float Y0, float Y1)>();
        var clips = 0;
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.PushClip:
                    clips++;
                    continue;
                case UiDrawKind.PopClip:
                    clips = Math.Max(0, clips - 1);
                    continue;
                case UiDrawKind.Quad when clips == 0 && Covers(c, width):
                    bands.Add((c.BottomLeft.Y, c.TopLeft.Y));
                    continue;
                default:
                    continue;
            }
        }
        float top = height, bottom = 0;
        for (var grown = true; grown;)
        {
            grown = false;
            foreach (var (y0, y1) in bands)
            {
                if (y1 >= top && y0 < top)
                {
                    top = y0;
                    grown = true;
                }
                if (y0 <= bottom && y1 > bottom)
                {
                    bottom = y1;
                    grown = true;
                }
            }
        }
        // A row of margin on each inner edge: the pixel on the boundary may be only partly covered.
        var t = Math.Clamp((int)MathF.Ceiling(top) + 1, 0, height);
        var b = Math.Clamp((int)MathF.Floor(bottom) - 1, 0, height);
        return b >= t ? (0, height) : (b, t);
    }

    // An axis-aligned quad across the whole width, drawn opaque: no own shader, full alpha, an opaque texture or none.
    private static bool Covers(in UiDrawCommand c, int width) =>
        c.Material is null && c.Color.A >= 1f
        && c.BottomLeft.Y == c.BottomRight.Y && c.TopLeft.Y == c.TopRight.Y && c.BottomLeft.X == c.TopLeft.X && c.BottomRight.X == c.TopRight.X
        && c.TopLeft.Y > c.BottomLeft.Y && c.BottomLeft.X <= 0f && c.BottomRight.X >= width
        && (c.Texture is null || IsOpaque(c.Texture));

    private static bool IsOpaque(Texture2D texture)
    {
        if (texture.RenderTarget is not null)
        {
            return false;
        }
        var box = Opacity.GetValue(texture, static _ => new StrongBox<(int, bool)>((-1, false)));
        if (box.Value.Version != texture.Version)
        {
            var opaque = true;
            var pixels = texture.Pixels;
            for (var i = 3; i < pixels.Length && opaque; i += 4)
            {
                opaque = pixels[i] == 255;
            }
            box.Value = (texture.Version, opaque);
        }
        return box.Value.Opaque;
    }
}
