using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// What the player sees around the ball and pins: painted lane and approach, gutters, capping, kickbacks, the pit,
/// the masking panel over the deck, the back curtain, neighbouring lanes and the lights. No colliders here.
/// </summary>
public static class LaneDecor
{
    // Lanes across the hall's far wall, enough to fill a wide window.
    private const int HallLanes = 9;

    // Rows of the lane's surface along its length.
    private const int LaneRows = 40;

    private static readonly Color Metal = Color.FromHex("#59606E");
    private static readonly Color Capping = Color.FromHex("#1D2233");
    private static readonly Color Kickback = Color.FromHex("#242B40");
    private static readonly Color Curtain = Color.FromHex("#07080D");
    private static readonly Color Masking = Color.FromHex("#141A2E");
    private static readonly Color Accent = Color.FromHex("#2FD3FF");
    private static readonly Color AccentWarm = Color.FromHex("#FF4FA3");

    /// <summary>Builds the looks under <paramref name="parent"/>; returns the renderers a league tint may colour.</summary>
    public static IReadOnlyList<MeshRenderer> Build(Transform parent, LaneLayout l, bool textures)
    {
        var tinted = new List<MeshRenderer>();
        // Everything here stands still under lamps that stand still: weak graphics bake the light of what is lit and
        // draw what shares a look in one go.
        var wood = new Material("Lit", "lane wood") { StaticLighting = true };
        wood.SetFloat("_Glossiness", 0.9f);
        wood.SetFloat("_Specular", 0.55f);
        wood.SetFloat("_Reflect", 0.22f);
        if (textures)
        {
            wood.MainTexture = LaneTextures.LaneWood(l);
        }
        var length = l.DeckEndZ + l.ApproachLength;
        var centreZ = l.DeckEndZ - length / 2f;
        // In runs of rows between where the lamps' pools end, so each run is lit only by the lamps that reach it.
        foreach (var (first, count) in LaneRuns(l, centreZ, length))
        {
            Piece(parent, "Lane Surface", LaneMeshes.PlaneRows(l.LaneHalfWidth * 2f, length, 1, LaneRows, first, count), wood, new Vector3(0f, 0f, centreZ));
        }

        // Neighbouring lanes make the hall feel wide; their wood is the same, only darker.
        var pitch = (l.ChannelOuterX + 0.25f) * 2f;
        var neighbour = new Material(wood) { Name = "neighbour wood", Color = new Color(0.55f, 0.52f, 0.5f) };
        foreach (var side in new[] { -1f, 1f })
        {
            for (var k = 1; k <= 2; k++)
            {
                var x = side * pitch * k;
                Piece(parent, "Neighbour Lane", MeshFactory.Plane(l.LaneHalfWidth * 2f, length, 1, 20), neighbour, new Vector3(x, 0f, centreZ));
                Gutters(parent, l, x, length, Solid("Lit", Metal * 0.7f), false);
                Piece(parent, "Neighbour Capping", MeshFactory.Box(new Vector3(0.5f, 0.06f, l.HeadPinZ)), Solid("Lit", Capping),
                    new Vector3(x + side * (pitch / 2f), 0.03f, l.HeadPinZ / 2f));
            }
        }

        var metal = Solid("Lit", Metal);
        metal.SetFloat("_Glossiness", 0.7f);
        metal.SetFloat("_Reflect", 0.4f);
        Gutters(parent, l, 0f, l.DeckEndZ, metal, true);

        // Approach floor either side of the lane, and the capping between lanes. Both kickbacks share one material
        // and both stripes another, so the two sides of the deck always match; the stripes carry the league's tint.
        var approach = Solid("Lit", Color.FromHex("#3A2A1E"));
        var kick = Solid("Lit", Kickback);
        var stripe = Solid("Unlit", Color.Black);
        stripe.SetColor("_EmissionColor", Accent);
        var stripes = new List<MeshRenderer>();
        foreach (var side in new[] { -1f, 1f })
        {
            var w = l.ApproachHalfWidth + 2f * pitch;
            Piece(parent, "Approach Floor", MeshFactory.Plane(w, l.ApproachLength + 2f), approach,
                new Vector3(side * (l.ChannelOuterX + w / 2f), -0.002f, -l.ApproachLength / 2f - 1f));
            var cap = Solid("Lit", Capping);
            var capX = side * (l.ChannelOuterX + 0.125f);
            Piece(parent, "Capping", MeshFactory.Box(new Vector3(0.25f, 0.06f, l.HeadPinZ - l.KickbackLead)), cap,
                new Vector3(capX, 0.03f, (l.HeadPinZ - l.KickbackLead) / 2f));
            var kickLength = l.PitEndZ - (l.HeadPinZ - l.KickbackLead);
            Piece(parent, "Kickback", MeshFactory.Box(new Vector3(0.12f, l.KickbackHeight + l.PitDepth, kickLength)), kick,
                new Vector3(side * (l.ChannelOuterX + 0.06f), (l.KickbackHeight - l.PitDepth) / 2f, l.HeadPinZ - l.KickbackLead + kickLength / 2f));
            stripes.Add(Piece(parent, "Kickback Stripe", MeshFactory.Box(new Vector3(0.125f, 0.025f, kickLength)), stripe,
                new Vector3(side * (l.ChannelOuterX + 0.06f), l.KickbackHeight - 0.06f, l.HeadPinZ - l.KickbackLead + kickLength / 2f)));
            // Lane edge glow strips that lead the eye to the pins.
            var glow = Solid("Unlit", Accent * 0.9f);
            Piece(parent, "Edge Light", MeshFactory.Box(new Vector3(0.02f, 0.012f, l.HeadPinZ - l.KickbackLead)), glow,
                new Vector3(side * (l.ChannelOuterX + 0.015f), 0.062f, (l.HeadPinZ - l.KickbackLead) / 2f));
        }

        var pit = Solid("Lit", Color.FromHex("#0E0F14"));
        Piece(parent, "Pit Floor", MeshFactory.Plane((l.ChannelOuterX + 0.4f) * 2f, l.PitLength), pit, new Vector3(0f, -l.PitDepth, l.DeckEndZ + l.PitLength / 2f));
        var curtain = Solid("Lit", Curtain);
        var curtainZ = l.DeckEndZ + l.CurtainDistance;
        Piece(parent, "Curtain", MeshFactory.Box(new Vector3(pitch * HallLanes, 1.4f, 0.05f)), curtain, new Vector3(0f, 0.35f, curtainZ));

        // The masking panel hides the machinery over the deck: dark, with a band in the league's glow along its foot
        // and a pin monitor over each lane.
        tinted.Add(stripes[0]);
        var maskZ = l.HeadPinZ - 0.6f;
        var panel = Solid("Lit", Masking);
        panel.SetFloat("_Specular", 0.1f);
        Piece(parent, "Masking Panel", MeshFactory.Box(new Vector3(pitch * HallLanes, 1.6f, 0.1f)), panel, new Vector3(0f, 1.6f, maskZ));
        var trim = Solid("Lit", Capping);
        Piece(parent, "Masking Trim", MeshFactory.Box(new Vector3(pitch * HallLanes, 0.08f, 0.04f)), trim, new Vector3(0f, 0.84f, maskZ - 0.07f));
        var band = Solid("Unlit", Color.Black);
        band.SetColor("_EmissionColor", Accent);
        var bandPiece = Piece(parent, "Masking Band", MeshFactory.Box(new Vector3(pitch * HallLanes, 0.025f, 0.02f)), band, new Vector3(0f, 0.86f, maskZ - 0.1f));
        var warm = Solid("Unlit", AccentWarm * 0.8f);
        Piece(parent, "Masking Band High", MeshFactory.Box(new Vector3(pitch * HallLanes, 0.012f, 0.02f)), warm, new Vector3(0f, 1.48f, maskZ - 0.06f));
        for (var k = -HallLanes / 2; k <= HallLanes / 2; k++)
        {
            var own = k == 0;
            var screen = new Material("Unlit", "pin monitor")
            {
                MainTexture = textures ? LaneTextures.PinMonitor() : null,
                Color = own ? Color.White : new Color(0.45f, 0.5f, 0.6f),
                StaticLighting = true,
            };
            Piece(parent, "Pin Monitor", MeshFactory.Quad(0.62f, 0.36f), screen, new Vector3(k * pitch, 1.16f, maskZ - 0.061f));
            Piece(parent, "Pin Monitor Frame", MeshFactory.Box(new Vector3(0.68f, 0.42f, 0.02f)), trim, new Vector3(k * pitch, 1.16f, maskZ - 0.05f));
        }
        tinted.Add(bandPiece);
        // A dark ceiling with rows of small downlights, so the top of a portrait screen is a hall, not a void.
        var ceiling = Solid("Lit", Color.FromHex("#0C0F19"));
        ceiling.SetFloat("_Specular", 0f);
        Piece(parent, "Ceiling", MeshFactory.Box(new Vector3(pitch * (HallLanes + 1), 0.1f, l.PitEndZ + 8f)), ceiling, new Vector3(0f, 3.05f, l.PitEndZ / 2f - 2f));
        var lamp = Solid("Unlit", new Color(1f, 0.93f, 0.8f));
        for (var i = 0; i < 8; i++)
        {
            for (var k = -2; k <= 2; k++)
            {
                Piece(parent, "Downlight", MeshFactory.Cylinder(0.07f, 0.02f, 16), lamp, new Vector3(k * pitch, 2.99f, 1f + i * 2.4f));
            }
        }
        return tinted;
    }

    /// <summary>A sun from above and behind the bowler, and point lights along the lane, brightest on the deck.</summary>
    public static void Lights(Transform parent, LaneLayout l)
    {
        RenderSettings.AmbientSkyColor = new Color(0.36f, 0.4f, 0.52f);
        RenderSettings.AmbientGroundColor = new Color(0.2f, 0.17f, 0.15f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.FromHex("#0B0E1A");
        RenderSettings.FogStartDistance = 26f;
        RenderSettings.FogEndDistance = 60f;
        var sun = new GameObject("Sun", parent);
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.25f, 0.95f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.88f);
        light.Intensity = 0.85f;
        foreach (var lamp in Lamps(l))
        {
            Point(parent, lamp.At, lamp.Color, lamp.Intensity, lamp.Range);
        }
    }

    private static (Vector3 At, Color Color, float Intensity, float Range)[] Lamps(LaneLayout l) =>
    [
        (new Vector3(0f, 1.8f, l.HeadPinZ + 0.2f), new Color(1f, 0.97f, 0.92f), 0.45f, 4f),
        (new Vector3(0f, 2f, l.HeadPinZ - 5f), new Color(0.9f, 0.95f, 1f), 0.45f, 7f),
        (new Vector3(0f, 2f, 6f), new Color(1f, 0.92f, 0.85f), 0.6f, 8f),
        (new Vector3(0f, 1.4f, -1f), new Color(1f, 0.95f, 0.9f), 0.7f, 4f),
    ];

    /// <summary>
    /// The lane's rows cut where a lamp's pool on the floor begins or ends (runs of at least two rows), as first row
    /// and count.
    /// </summary>
    private static List<(int First, int Count)> LaneRuns(LaneLayout l, float centreZ, float length)
    {
        var cuts = new SortedSet<int> { 0, LaneRows };
        foreach (var lamp in Lamps(l))
        {
            var reach = MathF.Sqrt(MathF.Max(0f, lamp.Range * lamp.Range - lamp.At.Y * lamp.At.Y));
            foreach (var z in (ReadOnlySpan<float>)[lamp.At.Z - reach, lamp.At.Z + reach])
            {
                var row = (int)MathF.Round((z - centreZ + length / 2f) / length * LaneRows);
                if (row > 1 && row < LaneRows - 1)
                {
                    cuts.Add(row);
                }
            }
        }
        var runs = new List<(int, int)>();
        var start = 0;
        foreach (var cut in cuts.Skip(1))
        {
            if (cut - start >= 2 || cut == LaneRows)
            {
                runs.Add((start, cut - start));
                start = cut;
            }
        }
        return runs;
    }

    private static void Point(Transform parent, Vector3 position, Color color, float intensity, float range)
    {
        var go = new GameObject("Lamp", parent);
        go.Transform.Position = position;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }

    private static void Gutters(Transform parent, LaneLayout l, float centreX, float length, Material material, bool withEnds)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var x = centreX + side * (l.LaneHalfWidth + l.ChannelWidth / 2f);
            var gutter = Piece(parent, "Gutter", LaneMeshes.Gutter(l.ChannelWidth, l.ChannelDepth, length), material, new Vector3(x, 0f, withEnds ? 0f : -l.ApproachLength));
            gutter.Material!.Cull = CullMode.Off;
        }
    }

    private static Material Solid(string shader, Color color) => new(shader) { Color = color, StaticLighting = true };

    private static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
