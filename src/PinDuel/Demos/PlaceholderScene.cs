using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Physics;
using PinDuel.Engine.Rendering;
using PinDuel.Localization;
using PinDuel.Lane;
using PinDuel.Scenes;

namespace PinDuel.Demos;

/// <summary>
/// Stands in for the loader's destinations until the menus and the match exist: a lit lane in its alley with a ball
/// rolled into ten pins under the physics, and a small UI (title panel, fading banner, roll button).
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    private static readonly Color Backdrop = Color.FromHex("#0E1124");

    public static void Build()
    {
        var layout = new LaneLayout();
        var tuning = new LaneTuning();
        var materials = LaneBodies.SetUpPhysics(tuning);

        SetUpLook();
        var art = new PlaceholderMaterials(layout);
        var demo = new GameObject("Placeholder").AddComponent<PlaceholderDemo>();
        demo.Layout = layout;

        BuildLane(layout, materials, art);
        for (var side = -1; side <= 1; side += 2)
        {
            BuildNeighbour(layout, art, side * (2 * layout.ChannelOuterX + LanePhysics.WallThickness));
        }
        BuildRoom(layout, art);

        var ball = BuildBall(layout, tuning, materials, art);
        demo.SetBall(ball);
        var spots = layout.PinSpots;
        for (var i = 0; i < spots.Count; i++)
        {
            demo.AddPin(BuildPin(i + 1, spots[i], tuning, materials, art));
        }

        var camera = GameObject.Create<Camera>("Main Camera");
        camera.GameObject.Tag = "MainCamera";
        camera.FieldOfView = 52f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 80f;
        camera.BackgroundColor = Backdrop;
        var follow = camera.AddComponent<PlaceholderCamera>();
        follow.Target = ball.Transform;
        follow.MaxZ = layout.HeadPinZ - 4.2f;
        follow.Snap();

        BuildLights(layout);
        PlaceholderHud.Build(demo, TextStore());
    }

    /// <summary>The shared text store once the game has loaded it; otherwise one of our own for the system language.</summary>
    private static LocalizationManager TextStore()
    {
        if (LocalizationManager.Instance is { IsReady: true } shared)
        {
            return shared;
        }
        var own = new LocalizationManager(Path.Combine(Application.DataPath, "localization"));
        own.LoadLocalizedText(LanguageChoice.FileFor(Application.SystemLanguage));
        return own;
    }

    private static void SetUpLook()
    {
        RenderSettings.AmbientSkyColor = new Color(0.36f, 0.38f, 0.5f);
        RenderSettings.AmbientGroundColor = new Color(0.17f, 0.13f, 0.12f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Backdrop;
        RenderSettings.FogStartDistance = 9f;
        RenderSettings.FogEndDistance = 34f;
    }

    // The lane's own colliders, each dressed in the placeholder's look.
    private static void BuildLane(LaneLayout l, LaneMaterials m, PlaceholderMaterials art)
    {
        foreach (var (part, box) in LaneBodies.StaticColliders(l, m))
        {
            var top = new Vector3(part.Size.X, 0, part.Size.Z);
            var offset = new Vector3(0, part.Size.Y / 2, 0);
            switch (part.Name)
            {
                case "Lane": Surface(box, art.Lane, top, offset); break;
                case "Approach": Surface(box, art.Approach, top, offset); break;
                case "Channel Floor": Surface(box, art.Channel, top, offset); break;
                case "Board": Solid(box, art.Capping); break;
                case "Kickback": Solid(box, art.Kickback); break;
                case "Pit": Solid(box, art.Pit); break;
                case "Curtain": Solid(box, art.Curtain); break;
            }
        }
    }

    /// <summary>The lanes either side: looks only, with a standing rack each.</summary>
    private static void BuildNeighbour(LaneLayout l, PlaceholderMaterials art, float x)
    {
        var root = new GameObject("Neighbour lane");
        root.Transform.Position = new Vector3(x, 0, 0);
        var length = l.DeckEndZ + l.ApproachLength;
        Surface(root, art.Lane, new Vector3(l.LaneHalfWidth * 2, 0, length), new Vector3(0, 0, l.DeckEndZ - length / 2));
        var sideWidth = l.ApproachHalfWidth - l.LaneHalfWidth;
        for (var side = -1; side <= 1; side += 2)
        {
            Surface(root, art.Approach, new Vector3(sideWidth, 0, l.ApproachLength), new Vector3(side * (l.LaneHalfWidth + sideWidth / 2), 0, -l.ApproachLength / 2));
            Surface(root, art.Channel, new Vector3(l.ChannelWidth, 0, l.DeckEndZ), new Vector3(side * (l.LaneHalfWidth + l.ChannelWidth / 2), -l.ChannelDepth, l.DeckEndZ / 2));
        }
        Surface(root, art.Pit, new Vector3(l.ChannelOuterX * 2, 0, l.PitLength), new Vector3(0, -l.PitDepth, l.DeckEndZ + l.PitLength / 2));
        foreach (var spot in l.PinSpots)
        {
            var pin = GameObject.Create<MeshRenderer>("Pin", root.Transform, spot);
            pin.Mesh = art.PinMesh;
            pin.Material = art.PinSkin;
        }
    }

    /// <summary>Floor, back wall and the glowing masking panel over the pin decks.</summary>
    private static void BuildRoom(LaneLayout l, PlaceholderMaterials art)
    {
        var floor = GameObject.Create<MeshRenderer>("Floor", null, new Vector3(0, -l.PitDepth - 0.02f, 6f));
        floor.Mesh = MeshFactory.Plane(30f, 40f, 1, 1);
        floor.Material = art.Carpet;

        var wallZ = l.DeckEndZ + l.CurtainDistance + 1f;
        var wall = GameObject.Create<MeshRenderer>("Back wall", null, new Vector3(0, 1.2f, wallZ));
        wall.Mesh = MeshFactory.Box(new Vector3(12f, 4f, 0.2f));
        wall.Material = art.Curtain;

        // The masking panel hangs in front of the pinsetters across all three lanes.
        var maskZ = l.HeadPinZ - 0.9f;
        var mask = GameObject.Create<MeshRenderer>("Masking", null, new Vector3(0, 2.05f, maskZ));
        mask.Mesh = MeshFactory.Box(new Vector3(7.2f, 0.9f, 0.12f));
        mask.Material = art.Masking;
        for (var i = 0; i < 2; i++)
        {
            var strip = GameObject.Create<MeshRenderer>("Masking light", null, new Vector3(0, 1.62f + i * 0.86f, maskZ - 0.07f));
            strip.Mesh = MeshFactory.Box(new Vector3(7.2f, 0.035f, 0.02f));
            strip.Material = i == 0 ? art.NeonPink : art.NeonBlue;
        }
    }

    private static Rigidbody BuildBall(LaneLayout l, LaneTuning t, LaneMaterials m, PlaceholderMaterials art)
    {
        var radius = PinDuel.Lane.Ball.DefaultRadius;
        var go = new GameObject("Ball") { Tag = LanePhysics.BallTag };
        go.Transform.Position = new Vector3(0.16f, radius, 0f);
        var body = LaneBodies.Ball(go, radius, t, m);
        var look = go.AddComponent<MeshRenderer>();
        look.Mesh = MeshFactory.Sphere(radius, 40, 20);
        look.Material = art.BallSkin;
        var shadow = go.AddComponent<BlobShadow>();
        shadow.Size = radius * 2.6f;
        shadow.BaseHeight = radius;
        shadow.FadeHeight = 0.6f;
        return body;
    }

    private static Rigidbody BuildPin(int id, Vector3 spot, LaneTuning t, LaneMaterials m, PlaceholderMaterials art)
    {
        var go = new GameObject($"Pin {id}") { Tag = LanePhysics.PinTag };
        go.Transform.Position = spot + new Vector3(0, t.PinCenterOfMass, 0);
        var body = LaneBodies.Pin(go, t, m);
        // The body's origin is the centre of mass; the mesh is modelled from the base.
        var look = GameObject.Create<MeshRenderer>("Look", go.Transform, new Vector3(0, -t.PinCenterOfMass, 0));
        look.Mesh = art.PinMesh;
        look.Material = art.PinSkin;
        var shadow = go.AddComponent<BlobShadow>();
        shadow.Size = 0.2f;
        shadow.BaseHeight = t.PinCenterOfMass;
        shadow.Opacity = 0.45f;
        shadow.FadeHeight = 0.5f;
        return body;
    }

    private static void BuildLights(LaneLayout l)
    {
        var sun = GameObject.Create<Light>("Key light");
        sun.Transform.EulerAngles = new Vector3(58f, 12f, 0f);
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 0.5f;
        Point("Deck light", new Vector3(0, 1.25f, l.HeadPinZ + 0.1f), new Color(1f, 0.97f, 0.9f), 1.7f, 3.2f);
        Point("Lane light", new Vector3(0, 2.2f, l.HeadPinZ * 0.55f), new Color(1f, 0.9f, 0.75f), 0.7f, 9f);
        Point("Approach light", new Vector3(0, 2.0f, 0.5f), new Color(0.95f, 0.9f, 1f), 0.6f, 6f);
        Point("Neon", new Vector3(0, 1.35f, l.HeadPinZ - 1.4f), new Color(0.9f, 0.3f, 0.85f), 0.9f, 2.6f);
    }

    private static void Point(string name, Vector3 position, Color color, float intensity, float range)
    {
        var light = GameObject.Create<Light>(name, null, position);
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }

    /// <summary>A flat top of the given size at the offset from the part's centre.</summary>
    private static void Surface(Component part, Material material, Vector3 size, Vector3 offset) => Surface(part.GameObject, material, size, offset);

    private static void Surface(GameObject parent, Material material, Vector3 size, Vector3 offset)
    {
        var top = GameObject.Create<MeshRenderer>("Top", parent.Transform, offset);
        top.Mesh = MeshFactory.Plane(size.X, size.Z, 1, 8);
        top.Material = material;
    }

    private static void Solid(BoxCollider part, Material material)
    {
        var look = part.AddComponent<MeshRenderer>();
        look.Mesh = MeshFactory.Box(part.Size);
        look.Material = material;
    }
}
