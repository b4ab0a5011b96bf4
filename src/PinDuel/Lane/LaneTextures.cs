using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Profile;

namespace PinDuel.Lane;

/// <summary>The lane's painted textures, made once per process: painting them takes longer than building a scene.</summary>
public static class LaneTextures
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<LaneLayout, Texture2D> Wood = [];
    private static Texture2D? _ballAtlas;
    private static GameCatalog? _ballAtlasCatalog;
    private static Texture2D? _pinAtlas;
    private static Texture2D? _sling;
    private static Texture2D? _hand;
    private static Texture2D? _monitor;

    // Painting happens once per install (and again after an update), not at every start.
    private static Texture2D Painted(string name, string key, Func<Texture2D> paint)
    {
        return PaintedTextures.GetOrPaint(name, key, paint);
    }

    public static Texture2D LaneWood(LaneLayout layout)
    {
        lock (Gate)
        {
            if (!Wood.TryGetValue(layout, out var texture))
            {
                var spots = layout.PinSpots.Select(p => new Vector2(p.X, p.Z)).ToList();
                var paint = new LaneTexture.Layout(layout.LaneHalfWidth * 2f, -layout.ApproachLength, layout.DeckEndZ, 0f, layout.HeadPinZ, spots);
                texture = Painted("lane-wood", $"{paint with { PinSpots = [] }}|{string.Join(';', spots)}", () => LaneTexture.Build(paint));
                Wood[layout] = texture;
            }
            return texture;
        }
    }

    public static Texture2D BallAtlas()
    {
        lock (Gate)
        {
            var catalog = GameManager.Instance?.Catalog ?? GameCatalog.Current;
            if (_ballAtlas is null || _ballAtlasCatalog != catalog)
            {
                var balls = catalog?.Balls ?? [];
                _ballAtlas = Painted("ball-skins", string.Join(';', balls.Select(b => $"{b.Id}:{b.Look}")), () => BallSkinAtlas.Build(balls));
                _ballAtlasCatalog = catalog;
            }
            return _ballAtlas;
        }
    }

    public static Texture2D PinAtlas()
    {
        lock (Gate)
        {
            return _pinAtlas ??= Painted("pin-skins", "", PinSkinAtlas.Build);
        }
    }

    /// <summary>Chevrons pointing from the ghost back to the ball, scrolled along v.</summary>
    public static Texture2D SlingStripes()
    {
        lock (Gate)
        {
            if (_sling is not null)
            {
                return _sling;
            }
            var t = new Texture2D(64, 64, "sling") { Wrap = TextureWrap.Repeat };
            for (var y = 0; y < 64; y++)
            {
                for (var x = 0; x < 64; x++)
                {
                    var u = (x + 0.5f) / 64f;
                    var v = (y + 0.5f) / 64f;
                    var chevron = (v + MathF.Abs(u - 0.5f) * 0.8f) % 1f;
                    var stripe = chevron < 0.45f ? 1f : 0.35f;
                    var edge = MathF.Min(1f, (0.5f - MathF.Abs(u - 0.5f)) * 8f);
                    t.SetPixel(x, y, new Color(1f, 1f, 1f, stripe * edge));
                }
            }
            t.Apply();
            return _sling = t;
        }
    }

    /// <summary>
    /// The screen over each lane: a dark panel in a glowing frame with the rack drawn as ten lit dots, head pin at the
    /// bottom, and a bar across the top.
    /// </summary>
    public static Texture2D PinMonitor()
    {
        lock (Gate)
        {
            if (_monitor is not null)
            {
                return _monitor;
            }
            const int w = 192, h = 112;
            var t = new Texture2D(w, h, "pin-monitor") { GenerateMipmaps = true };
            var frame = Color.FromHex("#2FD3FF");
            var top = Color.FromHex("#0A1230");
            var bottom = Color.FromHex("#16245A");
            var dots = new List<Vector2>();
            for (var row = 0; row < 4; row++)
            {
                for (var i = 0; i <= row; i++)
                {
                    // Rows of 1 to 4 pins, the head pin lowest.
                    dots.Add(new Vector2(0.5f + (i - row / 2f) * 0.13f, 0.2f + row * 0.155f));
                }
            }
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    // A y-up unit square with the aspect kept for the round shapes.
                    var p = new Vector2((x + 0.5f) / w, 1f - (y + 0.5f) / h);
                    var q = new Vector2(p.X * w / h, p.Y);
                    var c = Color.Lerp(bottom, top, p.Y);
                    var box = RoundedBox(p * new Vector2(w / (float)h, 1f) - new Vector2(0.5f * w / h, 0.5f), new Vector2(0.5f * w / h - 0.04f, 0.46f), 0.08f);
                    var border = Math.Clamp(1f - MathF.Abs(box) * h / 2.5f, 0f, 1f);
                    if (p.Y > 0.82f && box < 0f)
                    {
                        c = Color.Lerp(c, frame * 0.55f, 0.8f);
                    }
                    foreach (var d in dots)
                    {
                        var r = (q - new Vector2(d.X * w / h, d.Y)).Length();
                        var dot = Math.Clamp((0.055f - r) * h / 1.5f, 0f, 1f);
                        var halo = Math.Clamp(1f - r / 0.11f, 0f, 1f) * 0.25f;
                        c = Color.Lerp(c, frame, halo);
                        c = Color.Lerp(c, Color.White, dot);
                    }
                    c = Color.Lerp(c, frame, border);
                    if (box > 0.02f)
                    {
                        c = Color.FromHex("#060914");
                    }
                    t.SetPixel(x, y, new Color(c.R, c.G, c.B, 1f));
                }
            }
            t.Apply();
            return _monitor = t;
        }
    }

    /// <summary>A pointing hand for the tutorial: white glove, dark outline, finger tip at the top centre.</summary>
    public static Texture2D Hand()
    {
        lock (Gate)
        {
            if (_hand is not null)
            {
                return _hand;
            }
            const int size = 128;
            var t = new Texture2D(size, size, "hand");
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // Image rows run top first; work in a y-up unit square.
                    var p = new Vector2((x + 0.5f) / size, 1f - (y + 0.5f) / size);
                    var d = HandDistance(p);
                    var fill = Math.Clamp(0.5f - d * size, 0f, 1f);
                    var outline = Math.Clamp(0.5f - (d - 0.022f) * size, 0f, 1f);
                    var shade = 0.92f + 0.08f * p.Y;
                    var c = Color.Lerp(new Color(0.12f, 0.12f, 0.16f, outline), new Color(shade, shade, shade, 1f), fill);
                    t.SetPixel(x, y, c);
                }
            }
            t.Apply();
            return _hand = t;
        }
    }

    // Signed distance to a simple pointing hand: a palm with three folded fingers and a raised index finger.
    private static float HandDistance(Vector2 p)
    {
        var palm = RoundedBox(p - new Vector2(0.52f, 0.3f), new Vector2(0.2f, 0.16f), 0.08f);
        var index = Capsule(p, new Vector2(0.44f, 0.45f), new Vector2(0.44f, 0.9f), 0.065f);
        var thumb = Capsule(p, new Vector2(0.34f, 0.3f), new Vector2(0.22f, 0.46f), 0.06f);
        var d = MathF.Min(palm, MathF.Min(index, thumb));
        foreach (var fx in new[] { 0.56f, 0.66f, 0.75f })
        {
            d = MathF.Min(d, Capsule(p, new Vector2(fx, 0.42f), new Vector2(fx, 0.5f), 0.05f));
        }
        return d;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
