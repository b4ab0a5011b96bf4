using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Window;

/// <summary>How far apart two captures of the same size are: the largest difference of any channel, and where.</summary>
internal static class PixelDifference
{
    public static (float Worst, (int X, int Y) At) Worst(Texture2D a, Texture2D b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var (worst, at) = (0f, (0, 0));
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                var d = MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B)));
                if (d > worst)
                {
                    (worst, at) = (d, (x, y));
                }
            }
        }
        return (worst, at);
    }
}
