using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// Paints a ball's skin from its look (pattern and three colours) as a longitude/latitude map: u runs once around
/// the ball, v from the south pole (bottom of the cell) to the north pole (top). Finger holes are painted in.
/// </summary>
public static class BallSkinPainter
{
    private static readonly Vector3[] Holes =
    [
        Direction(MathF.PI, 0.62f, 0.09f),
        Direction(MathF.PI, 0.62f, -0.09f),
        Direction(MathF.PI, 0.32f, 0f),
    ];

    private static readonly Vector3[] Spots = FibonacciSphere(26);

    /// <summary>Paints the rectangle (x0, y0, width, height) of the texture, rows counted from the top.</summary>
    public static void Paint(Texture2D texture, int x0, int y0, int width, int height, string pattern, Color primary, Color secondary, Color accent, int seed = 0)
    {
        for (var j = 0; j < height; j++)
        {
            var v = 1f - (j + 0.5f) / height;
            var lat = (v - 0.5f) * MathF.PI;
            for (var i = 0; i < width; i++)
            {
                var lon = (i + 0.5f) / width * MathF.PI * 2f;
                var d = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var c = Surface(pattern, d, primary, secondary, accent, seed);
                c = FingerHoles(d, c);
                texture.SetPixel(x0 + i, y0 + j, c with { A = 1f });
            }
        }
    }

    /// <summary>The colour of the ball's surface in direction <paramref name="d"/> (unit length).</summary>
    public static Color Surface(string pattern, Vector3 d, Color p, Color s, Color a, int seed = 0)
    {
        var n = SkinNoise.Fbm(d * 2.5f, 4, seed);
        switch (pattern)
        {
            case "stripes":
            {
                var t = MathF.Sin((d.Y + 0.35f * d.X) * MathF.PI * 3.5f);
                var c = Mix(p, s, SkinNoise.SmoothStep(-0.08f, 0.08f, t));
                return Mix(c, a, 1f - SkinNoise.SmoothStep(0.02f, 0.1f, MathF.Abs(t)));
            }
            case "swirl":
            {
                var ang = MathF.Atan2(d.Z, d.X) + d.Y * 5f + n * 2f;
                var t = MathF.Sin(ang * 3f);
                var c = Mix(p, s, SkinNoise.SmoothStep(-0.3f, 0.3f, t));
                return Mix(c, a, SkinNoise.SmoothStep(0.85f, 1f, t) * 0.7f);
            }
            case "checker":
            {
                var lon = MathF.Atan2(d.Z, d.X) + MathF.PI;
                var lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) + MathF.PI / 2f;
                var cell = (int)MathF.Floor(lon / (MathF.PI * 2f) * 8f) + (int)MathF.Floor(lat / MathF.PI * 4f);
                var c = (cell & 1) == 0 ? p : s;
                var edge = MathF.Min(Frac(lon / (MathF.PI * 2f) * 8f), Frac(lat / MathF.PI * 4f));
                return Mix(c, a, (1f - SkinNoise.SmoothStep(0f, 0.05f, edge)) * 0.8f);
            }
            case "dots":
            {
                var dist = NearestSpot(d);
                var c = Mix(s, p, SkinNoise.SmoothStep(0.2f, 0.23f, dist));
                return Mix(c, a, (1f - SkinNoise.SmoothStep(0f, 0.03f, MathF.Abs(dist - 0.25f))) * 0.9f);
            }
            case "marble":
            {
                var vein = MathF.Abs(MathF.Sin((d.X * 3f + d.Y * 2f) + SkinNoise.Fbm(d * 3f, 5, seed + 3) * 9f));
                var c = Mix(p, s, SkinNoise.SmoothStep(0.15f, 0.6f, vein));
                return Mix(c, a, 1f - SkinNoise.SmoothStep(0f, 0.08f, vein));
            }
            case "bands":
            {
                var t = (d.Y + 1f) * 3f + n * 0.4f;
                var c = ((int)MathF.Floor(t) & 1) == 0 ? p : s;
                return Mix(c, a, (1f - SkinNoise.SmoothStep(0f, 0.06f, MathF.Min(Frac(t), 1f - Frac(t)))) * 0.9f);
            }
            case "star":
            {
                var c = Mix(p, s, SkinNoise.SmoothStep(0.55f, 0.8f, n) * 0.6f);
                var star = StarField(d, seed, 0.05f, 4f);
                return Mix(c, a, star);
            }
            case "flame":
            {
                var rise = d.Y + (SkinNoise.Fbm(new Vector3(d.X * 4f, d.Y * 1.5f, d.Z * 4f), 5, seed) - 0.5f) * 1.2f;
                var c = Mix(s, p, SkinNoise.SmoothStep(-0.35f, 0.05f, rise));
                return Mix(c, a, SkinNoise.SmoothStep(0.1f, 0.6f, rise));
            }
            case "galaxy":
            {
                var cloud = SkinNoise.Fbm(d * 3f + new Vector3(7f), 5, seed);
                var c = Mix(p, s, SkinNoise.SmoothStep(0.45f, 0.85f, cloud));
                return Mix(c, a, StarField(d, seed, 0.02f, 9f));
            }
            case "zigzag":
            {
                var lon = MathF.Atan2(d.Z, d.X);
                var tri = MathF.Abs(Frac(lon / (MathF.PI * 2f) * 7f) * 2f - 1f) * 2f - 1f;
                var off = MathF.Abs(d.Y - tri * 0.3f);
                var c = Mix(s, p, SkinNoise.SmoothStep(0.18f, 0.2f, off));
                return Mix(c, a, (1f - SkinNoise.SmoothStep(0f, 0.03f, MathF.Abs(off - 0.24f))) * 0.9f);
            }
            case "rings":
            {
                var t = MathF.Acos(Math.Clamp(d.X, -1f, 1f)) * 5f;
                var c = ((int)MathF.Floor(t) & 1) == 0 ? p : s;
                return Mix(c, a, (1f - SkinNoise.SmoothStep(0f, 0.08f, MathF.Min(Frac(t), 1f - Frac(t)))) * 0.7f);
            }
            case "speckle":
            {
                var grain = SkinNoise.Value(d * 40f, seed);
                var c = Mix(p, s, SkinNoise.SmoothStep(0.72f, 0.78f, grain));
                return Mix(c, a, SkinNoise.SmoothStep(0.2f, 0.15f, grain));
            }
            case "split":
            {
                var side = d.X + (n - 0.5f) * 0.15f;
                var c = Mix(s, p, SkinNoise.SmoothStep(-0.02f, 0.02f, side));
                return Mix(c, a, (1f - SkinNoise.SmoothStep(0.02f, 0.1f, MathF.Abs(side))) * 0.95f);
            }
            case "lightning":
            {
                var bolt = MathF.Abs(d.X + (SkinNoise.Fbm(new Vector3(d.Y * 6f, d.Z * 2f, 0f), 4, seed) - 0.5f) * 1.4f);
                var bolt2 = MathF.Abs(d.Z + (SkinNoise.Fbm(new Vector3(0f, d.Y * 6f, d.X * 2f), 4, seed + 5) - 0.5f) * 1.4f);
                var b = MathF.Min(bolt, bolt2);
                var c = Mix(p, s, (1f - SkinNoise.SmoothStep(0.02f, 0.18f, b)) * 0.8f);
                return Mix(c, a, 1f - SkinNoise.SmoothStep(0.005f, 0.03f, b));
            }
            default:
            {
                // Solid, with a faint pearl cloud so the ball reads as round even without a pattern.
                return Mix(p, s, SkinNoise.SmoothStep(0.45f, 0.9f, n) * 0.35f);
            }
        }
    }

    private static Color FingerHoles(Vector3 d, Color c)
    {
        foreach (var h in Holes)
        {
            var dist = MathF.Acos(Math.Clamp(Vector3.Dot(d, h), -1f, 1f));
            if (dist < 0.15f)
            {
                var inner = SkinNoise.SmoothStep(0.13f, 0.1f, dist);
                var rim = 1f - SkinNoise.SmoothStep(0.12f, 0.15f, dist);
                c = Mix(c, c * 0.55f, rim * (1f - inner));
                c = Mix(c, new Color(0.04f, 0.04f, 0.05f), inner);
            }
        }
        return c;
    }

    private static float StarField(Vector3 d, int seed, float size, float density)
    {
        var cell = d * density;
        var best = 1f;
        var bx = (int)MathF.Floor(cell.X);
        var by = (int)MathF.Floor(cell.Y);
        var bz = (int)MathF.Floor(cell.Z);
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                for (var z = -1; z <= 1; z++)
                {
                    var jitter = new Vector3(SkinNoise.Hash(bx + x, by + y, bz + z, seed), SkinNoise.Hash(bx + x, by + y, bz + z, seed + 1), SkinNoise.Hash(bx + x, by + y, bz + z, seed + 2));
                    var star = new Vector3(bx + x, by + y, bz + z) + jitter;
                    best = MathF.Min(best, Vector3.Distance(Vector3.Normalize(star), d));
                }
            }
        }
        return 1f - SkinNoise.SmoothStep(size * 0.3f, size, best);
    }

    private static float NearestSpot(Vector3 d)
    {
        var best = MathF.PI;
        foreach (var s in Spots)
        {
            best = MathF.Min(best, MathF.Acos(Math.Clamp(Vector3.Dot(d, s), -1f, 1f)));
        }
        return best;
    }

    private static Vector3[] FibonacciSphere(int count)
    {
        var points = new Vector3[count];
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var y = 1f - (i + 0.5f) / count * 2f;
            var r = MathF.Sqrt(1f - y * y);
            var t = golden * i;
            points[i] = new Vector3(MathF.Cos(t) * r, y, MathF.Sin(t) * r);
        }
        return points;
    }

    private static Vector3 Direction(float lon, float lat, float lonOffset)
    {
        var l = lon + lonOffset / MathF.Max(0.2f, MathF.Cos(lat));
        return new Vector3(MathF.Cos(lat) * MathF.Cos(l), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(l));
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
