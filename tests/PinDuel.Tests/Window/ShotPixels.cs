using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Tests.Window;

/// <summary>Reading a screenshot by screen coordinates (y up from the bottom, as the engine reports them).</summary>
public static class ShotPixels
{
    /// <summary>Pixels of a circle that match.</summary>
    public static int CountInCircle(Texture2D shot, Vector2 centre, float radius, Func<Color, bool> match)
    {
        var n = 0;
        foreach (var c in Circle(shot, centre, radius))
        {
            n += match(c) ? 1 : 0;
        }
        return n;
    }

    public static IEnumerable<Color> Circle(Texture2D shot, Vector2 centre, float radius)
    {
        for (var y = (int)(centre.Y - radius); y <= (int)(centre.Y + radius); y++)
        {
            for (var x = (int)(centre.X - radius); x <= (int)(centre.X + radius); x++)
            {
                if (Vector2.Distance(new Vector2(x, y), centre) <= radius && x >= 0 && x < shot.Width && y >= 0 && y < shot.Height)
                {
                    yield return shot.GetPixel(x, shot.Height - 1 - y);
                }
            }
        }
    }

    /// <summary>The pixels of a rectangle given by its lower-left corner and size.</summary>
    public static IEnumerable<Color> Rect(Texture2D shot, Vector2 min, Vector2 size)
    {
        for (var y = Math.Max(0, (int)min.Y); y < Math.Min(shot.Height, (int)(min.Y + size.Y)); y++)
        {
            for (var x = Math.Max(0, (int)min.X); x < Math.Min(shot.Width, (int)(min.X + size.X)); x++)
            {
                yield return shot.GetPixel(x, shot.Height - 1 - y);
            }
        }
    }

    public static Color Mean(IEnumerable<Color> pixels)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        foreach (var c in pixels)
        {
            r += c.R;
            g += c.G;
            b += c.B;
            n++;
        }
        return n == 0 ? Color.Black : new Color(r / n, g / n, b / n);
    }

    public static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>Pink to purple: red and blue both well above green (the colour of a neighbouring skin bleeding in).</summary>
    public static bool Magenta(Color c) => c.R > c.G + 0.18f && c.B > c.G + 0.12f && c.R > 0.35f;

    public static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
