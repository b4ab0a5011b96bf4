using System.Numerics;

namespace PinDuel.Lane;

/// <summary>Deterministic value noise for the textures painted in code (wood grain, marble, flames, speckles).</summary>
public static class SkinNoise
{
    public static float Hash(int x, int y, int z, int seed = 0)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + z * 2147483647 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth noise in [0, 1].</summary>
    public static float Value(Vector3 p, int seed = 0)
    {
        var x0 = (int)MathF.Floor(p.X);
        var y0 = (int)MathF.Floor(p.Y);
        var z0 = (int)MathF.Floor(p.Z);
        var f = p - new Vector3(x0, y0, z0);
        var u = f * f * (new Vector3(3f) - 2f * f);
        float L(int dx, int dy, int dz) => Hash(x0 + dx, y0 + dy, z0 + dz, seed);
        var x00 = Lerp(L(0, 0, 0), L(1, 0, 0), u.X);
        var x10 = Lerp(L(0, 1, 0), L(1, 1, 0), u.X);
        var x01 = Lerp(L(0, 0, 1), L(1, 0, 1), u.X);
        var x11 = Lerp(L(0, 1, 1), L(1, 1, 1), u.X);
        return Lerp(Lerp(x00, x10, u.Y), Lerp(x01, x11, u.Y), u.Z);
    }

    /// <summary>Fractal sum of <see cref="Value"/> octaves, in [0, 1].</summary>
    public static float Fbm(Vector3 p, int octaves = 4, int seed = 0)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(p, seed + i * 17) * amp;
            norm += amp;
            amp *= 0.5f;
            p *= 2.03f;
        }
        return sum / norm;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float SmoothStep(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
