using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Lane;
using PinDuel.Profile;

namespace PinDuel.InGameUi;

/// <summary>
/// Round pictures of the balls, painted from each ball's look: the skin seen from the front-left with the finger
/// holes turned towards the viewer, lit from the top left with a soft highlight. One texture per look, kept.
/// </summary>
public static class BallThumbnails
{
    public const int Size = 128;

    /// <summary>For pictures shown large (the menus' ball cards, info panel and upgrade presentation).</summary>
    public const int LargeSize = 256;

    private static readonly Dictionary<(BallLook, int), Texture2D> Cache = [];
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.55f, 0.65f, 0.55f));

    // The holes the skin painter puts near longitude pi; the view is turned so they face the camera.
    private static readonly Vector3[] Holes =
    [
        Direction(MathF.PI, 0.62f, 0.09f),
        Direction(MathF.PI, 0.62f, -0.09f),
        Direction(MathF.PI, 0.32f, 0f),
    ];

    public static Texture2D For(BallData? ball, int size = Size) => For(ball?.Look ?? new BallLook("solid", "#3A6BD8", "#1D3A82", "#FFFFFF"), size);

    public static Texture2D For(BallLook look, int size = Size)
    {
        size = Math.Clamp(size, 16, 1024);
        lock (Cache)
        {
            if (Cache.TryGetValue((look, size), out var cached))
                return cached;
        }
        // Painted outside the lock so a picture asked for now never waits for one painted ahead of time.
        var painted = App.PaintedTextures.GetOrPaint("ball-thumb", $"{look}|{size.ToString(System.Globalization.CultureInfo.InvariantCulture)}", () => Paint(look, size));
        lock (Cache)
        {
            if (!Cache.TryGetValue((look, size), out var tex))
                Cache[(look, size)] = tex = painted;
            return tex;
        }
    }

    /// <summary>
    /// Paints pictures ahead of time on a worker thread (a large picture takes tens of milliseconds), so a screen of
    /// them opens without a pause. Only finished textures enter the cache.
    /// </summary>
    public static Task PaintAhead(IEnumerable<BallLook> looks, int size = Size)
    {
        var list = looks.ToList();
        return Task.Run(() =>
        {
            foreach (var look in list)
                For(look, size);
        });
    }

    private static Texture2D Paint(BallLook look, int size)
    {
        var p = Parse(look.PrimaryColor, new Color(0.23f, 0.42f, 0.85f));
        var s = Parse(look.SecondaryColor, p);
        var a = Parse(look.AccentColor, Color.White);
        var tex = new Texture2D(size, size, "ball-thumb-" + look.Pattern) { Wrap = TextureWrap.Clamp };
        var r = size * 0.5f - 1f;
        // Seen from just below the holes, so they sit in the upper part of the picture.
        var forward = Direction(MathF.PI, 0.3f, 0.35f);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var nx = (x + 0.5f - size * 0.5f) / r;
                var ny = (size * 0.5f - (y + 0.5f)) / r;
                var d2 = nx * nx + ny * ny;
                var edge = Math.Clamp((1f - MathF.Sqrt(d2)) * r + 0.5f, 0f, 1f);
                if (edge <= 0f)
                {
                    tex.SetPixel(x, y, new Color(0f, 0f, 0f, 0f));
                    continue;
                }
                var n = new Vector3(nx, ny, MathF.Sqrt(MathF.Max(0f, 1f - d2)));
                var onBall = Vector3.Normalize(n.X * right + n.Y * up + n.Z * forward);
                var c = BallSkinPainter.Surface(look.Pattern, onBall, p, s, a);
                foreach (var h in Holes)
                {
                    var t = Vector3.Dot(onBall, h);
                    if (t > 0.9955f)
                        c = Color.Lerp(c, new Color(0.04f, 0.04f, 0.05f, 1f), Math.Clamp((t - 0.9955f) / 0.0015f, 0f, 1f));
                }
                var diffuse = MathF.Max(0f, Vector3.Dot(n, LightDir));
                var half = Vector3.Normalize(LightDir + Vector3.UnitZ);
                var spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 40f) * 0.75f;
                var rim = MathF.Pow(1f - n.Z, 3f) * 0.25f;
                var light = 0.35f + 0.75f * diffuse;
                var rgb = new Vector3(c.R, c.G, c.B) * light + new Vector3(spec + rim * 0.4f);
                tex.SetPixel(x, y, new Color(Math.Clamp(rgb.X, 0f, 1f), Math.Clamp(rgb.Y, 0f, 1f), Math.Clamp(rgb.Z, 0f, 1f), edge));
            }
        }
        tex.Apply();
        return tex;
    }

    private static Color Parse(string hex, Color fallback) => Color.TryFromHex(hex, out var c) ? c : fallback;

    private static Vector3 Direction(float lon, float lat, float dlon)
    {
        var l = lon + dlon / MathF.Max(0.2f, MathF.Cos(lat));
        return new Vector3(MathF.Cos(lat) * MathF.Cos(l), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(l));
    }
}
