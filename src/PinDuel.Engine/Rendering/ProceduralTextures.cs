namespace PinDuel.Engine.Rendering;

/// <summary>Generic textures made in code: noise, gradients, soft circles, checkers.</summary>
public static class ProceduralTextures
{
    private static Texture2D? _noise;
    private static Texture2D? _softCircle;
    private static Texture2D? _black;
    private static Texture2D? _grey;

    /// <summary>A shared tileable noise (the default dissolve pattern).</summary>
    public static Texture2D DefaultNoise => _noise ??= Noise(128, 4, 5, 7);

    /// <summary>A shared white disc fading to transparent at its rim (particles, blob shadows).</summary>
    public static Texture2D SoftCircle => _softCircle ??= RadialSoftCircle(64, Color.White, Color.White.WithAlpha(0f), 0f);

    public static Texture2D Black => _black ??= Solid(Color.Black, "black");

    public static Texture2D Grey => _grey ??= Solid(new Color(0.5f, 0.5f, 0.5f), "grey");

    /// <summary>The texture a shader default names: "white", "black", "grey" or "noise".</summary>
    public static Texture2D ByName(string? name) => name switch
    {
        "black" => Black,
        "grey" or "gray" => Grey,
        "noise" => DefaultNoise,
        _ => Texture2D.White,
    };

    public static Texture2D Solid(Color color, string name = "solid")
    {
        var t = new Texture2D(1, 1, name);
        t.Fill(color);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Tileable fractal value noise in grey (alpha 1): <paramref name="cells"/> lattice cells across for the first
    /// octave, each further octave twice as fine and half as strong. The same seed gives the same image.
    /// </summary>
    public static Texture2D Noise(int size, int cells, int octaves, int seed, string name = "noise")
    {
        var t = new Texture2D(size, size, name) { Wrap = TextureWrap.Repeat };
        var values = new float[size * size];
        var rnd = new Random(seed);
        var amplitude = 1f;
        for (var o = 0; o < octaves; o++)
        {
            var n = cells << o;
            var lattice = new float[n * n];
            for (var i = 0; i < lattice.Length; i++)
            {
                lattice[i] = (float)rnd.NextDouble();
            }
            for (var y = 0; y < size; y++)
            {
                var fy = (float)y / size * n;
                int y0 = (int)fy % n, y1 = (y0 + 1) % n;
                var ty = Smooth(fy - MathF.Floor(fy));
                for (var x = 0; x < size; x++)
                {
                    var fx = (float)x / size * n;
                    int x0 = (int)fx % n, x1 = (x0 + 1) % n;
                    var tx = Smooth(fx - MathF.Floor(fx));
                    var top = Lerp(lattice[y0 * n + x0], lattice[y0 * n + x1], tx);
                    var bottom = Lerp(lattice[y1 * n + x0], lattice[y1 * n + x1], tx);
                    values[y * size + x] += Lerp(top, bottom, ty) * amplitude;
                }
            }
            amplitude *= 0.5f;
        }
        // Stretch to the full 0..1 range so a cutoff sweeps the whole surface.
        float min = values.Min(), max = values.Max(), range = MathF.Max(max - min, 1e-6f);
        for (var i = 0; i < values.Length; i++)
        {
            var v = (values[i] - min) / range;
            t.SetPixel(i % size, i / size, new Color(v, v, v));
        }
        t.Apply();
        return t;
    }

    /// <summary>A gradient from <paramref name="from"/> to <paramref name="to"/>: bottom to top when vertical, else left to right.</summary>
    public static Texture2D LinearGradient(int width, int height, Color from, Color to, bool vertical = true, string name = "gradient")
    {
        var t = new Texture2D(width, height, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var k = vertical ? (height == 1 ? 0f : 1f - (float)y / (height - 1)) : (width == 1 ? 0f : (float)x / (width - 1));
                t.SetPixel(x, y, Color.Lerp(from, to, k));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A disc from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim with a smooth falloff;
    /// <paramref name="hardness"/> 0 fades all the way from the centre, 1 gives a sharp edge.
    /// </summary>
    public static Texture2D RadialSoftCircle(int size, Color inner, Color outer, float hardness = 0f, string name = "soft-circle")
    {
        var t = new Texture2D(size, size, name);
        var h = Math.Clamp(hardness, 0f, 0.999f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var k = Smooth(Math.Clamp((r - h) / (1f - h), 0f, 1f));
                t.SetPixel(x, y, Color.Lerp(inner, outer, k));
            }
        }
        t.Apply();
        return t;
    }

    public static Texture2D Checker(int size, int cells, Color a, Color b, string name = "checker")
    {
        var t = new Texture2D(size, size, name) { Wrap = TextureWrap.Repeat, Bilinear = false };
        var cell = Math.Max(1, size / Math.Max(1, cells));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
            }
        }
        t.Apply();
        return t;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
