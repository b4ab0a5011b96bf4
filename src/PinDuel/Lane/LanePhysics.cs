using System.Numerics;
using PinDuel.Engine.Physics;

namespace PinDuel.Lane;

/// <summary>
/// Builds the lane's physical content in a physics world: approach, lane, pin deck, the "Channel" triggers
/// along both sides, the solid "Pit" with its back curtain, the side walls, and on request the ball ("Ball")
/// and pins ("Pin"). Pair friction and bounce come from <see cref="LaneTuning"/>.
/// </summary>
public sealed class LanePhysics
{
    public const string BallTag = "Ball";
    public const string PinTag = "Pin";
    public const string PitTag = "Pit";
    public const string ChannelTag = "Channel";
    public const string LaneTag = "Lane";
    public const string WallTag = "Wall";

    /// <summary>A pin tilted by this many degrees or more is down.</summary>
    public const float StandingAngle = 5f;

    /// <summary>Walls and the curtain are thick so that a fast ball cannot pass through them between two checks.</summary>
    public const float WallThickness = 0.4f;

    private static readonly float CosStanding = MathF.Cos(StandingAngle * MathF.PI / 180f);

    public LanePhysics(PhysicsWorld world, LaneLayout? layout = null, LaneTuning? tuning = null)
    {
        World = world;
        Layout = layout ?? new LaneLayout();
        Tuning = tuning ?? new LaneTuning();
        Materials = new LaneMaterials(Tuning);
        Materials.RegisterPairs(world.SetPairMaterial);
        BuildLane();
    }

    public PhysicsWorld World { get; }

    public LaneLayout Layout { get; }

    public LaneTuning Tuning { get; }

    /// <summary>The materials of every body of this lane, with their pairs registered in the world.</summary>
    public LaneMaterials Materials { get; }

    public PhysicsMaterial BallMaterial => Materials.Ball;

    /// <summary>The lane from the approach to the end of the pin deck.</summary>
    public PhysicsMaterial LaneMaterial => Materials.Lane;

    public PhysicsMaterial PinMaterial => Materials.Pin;

    public PhysicsMaterial WallMaterial => Materials.Wall;

    public PhysicsMaterial PitMaterial => Materials.Pit;

    /// <summary>The two channel triggers, left (−x) then right.</summary>
    public IReadOnlyList<PhysicsBody> Channels { get; private set; } = [];

    /// <summary>A new world stepped the way the lane needs, with the lane built in it.</summary>
    public static LanePhysics CreateWorld(LaneLayout? layout = null, LaneTuning? tuning = null)
    {
        tuning ??= new LaneTuning();
        return new LanePhysics(new PhysicsWorld(tuning.WorldSettings()), layout, tuning);
    }

    /// <summary>Where the ball waits: on the spawn line at <paramref name="x"/>, resting on the floor.</summary>
    public Vector3 BallSpawn(float x, float radius) => new(x, radius, 0);

    public PhysicsBody CreateBall(float radius, float x = 0)
    {
        var ball = World.CreateBody(new SphereShape(radius), BodyType.Dynamic, Tuning.BallMass);
        ball.Tag = BallTag;
        ball.Material = BallMaterial;
        ball.Drag = 0;
        ball.AngularDrag = 0;
        ball.EnableCcd = Tuning.BallCcd;
        ball.SplitFastSteps = Tuning.SplitFastSteps;
        ball.Position = BallSpawn(x, radius);
        return ball;
    }

    public CylinderStackShape CreatePinShape() => new(Tuning.PinParts, Tuning.PinCenterOfMass);

    /// <summary>A standing pin on the spot (a point on the deck).</summary>
    public PhysicsBody CreatePin(Vector3 spot)
    {
        var pin = World.CreateBody(CreatePinShape(), BodyType.Dynamic, Tuning.PinMass);
        pin.Tag = PinTag;
        pin.Material = PinMaterial;
        pin.Drag = Tuning.PinDrag;
        pin.AngularDrag = Tuning.PinAngularDrag;
        pin.EnableCcd = Tuning.PinCcd;
        pin.SplitFastSteps = Tuning.SplitFastSteps;
        pin.CanSleep = Tuning.PinsCanSleep;
        pin.Position = new Vector3(spot.X, spot.Y + Tuning.PinCenterOfMass, spot.Z);
        return pin;
    }

    /// <summary>Ten standing pins on their spots, in id order (index 0 is pin 1).</summary>
    public IReadOnlyList<PhysicsBody> CreateRack() => Layout.PinSpots.Select(CreatePin).ToList();

    /// <summary>Standing means tilted less than 5 degrees from upright.</summary>
    public static bool IsStanding(Quaternion rotation) => Vector3.Transform(Vector3.UnitY, rotation).Y > CosStanding;

    public static bool IsStanding(PhysicsBody pin) => IsStanding(pin.Rotation);

    private void BuildLane()
    {
        var channels = new List<PhysicsBody>();
        foreach (var part in StaticParts(Layout))
        {
            var body = Box(part.Tag, MaterialFor(part.Surface), part.Size, part.Centre);
            body.IsTrigger = part.IsTrigger;
            if (part.IsTrigger && part.Tag == ChannelTag) channels.Add(body);
        }
        Channels = channels;
    }

    public PhysicsMaterial MaterialFor(LaneSurface surface) => Materials.For(surface);

    /// <summary>
    /// The static boxes of the lane for a layout: surfaces, channel floors and triggers (left then right), boards,
    /// kickbacks, the pit floor and the back curtain. The scene turns the same list into colliders.
    /// </summary>
    public static IReadOnlyList<LanePart> StaticParts(LaneLayout l)
    {
        var parts = new List<LanePart>();
        float thickness = 0.5f;
        // One unbroken surface from the back of the approach to the end of the deck: a ball rolling over the
        // seam between two boxes can catch the next box's edge and hop.
        float surfaceLength = l.DeckEndZ + l.ApproachLength;
        parts.Add(new LanePart("Lane", LaneTag, LaneSurface.Lane, new Vector3(l.LaneHalfWidth * 2, thickness, surfaceLength), new Vector3(0, -thickness / 2, l.DeckEndZ - surfaceLength / 2)));
        float sideWidth = l.ApproachHalfWidth - l.LaneHalfWidth;
        foreach (float side in new[] { -1f, 1f })
        {
            parts.Add(new LanePart("Approach", LaneTag, LaneSurface.Lane, new Vector3(sideWidth, thickness, l.ApproachLength),
                new Vector3(side * (l.LaneHalfWidth + sideWidth / 2), -thickness / 2, -l.ApproachLength / 2)));
        }

        // Channels: a trough on each side, its floor solid, the space above it a trigger. The trigger's top stays
        // just under the lane surface so that a ball resting at the lane's edge does not count as in the channel.
        float channelLength = l.DeckEndZ;
        float channelCentre = l.LaneHalfWidth + l.ChannelWidth / 2;
        foreach (float side in new[] { -1f, 1f })
        {
            parts.Add(new LanePart("Channel Floor", LaneTag, LaneSurface.Lane, new Vector3(l.ChannelWidth, thickness, channelLength),
                new Vector3(side * channelCentre, -l.ChannelDepth - thickness / 2, channelLength / 2)));
            float triggerTop = -0.01f;
            float triggerBottom = -l.ChannelDepth - 0.05f;
            parts.Add(new LanePart("Channel", ChannelTag, LaneSurface.Lane, new Vector3(l.ChannelWidth - 0.01f, triggerTop - triggerBottom, channelLength),
                new Vector3(side * (channelCentre + 0.005f), (triggerTop + triggerBottom) / 2, channelLength / 2), true));

            // Low boards outside the channels along the lane, tall kickbacks beside the deck and the pit.
            float wallX = side * (l.ChannelOuterX + WallThickness / 2);
            float boardLength = l.HeadPinZ - l.KickbackLead;
            parts.Add(new LanePart("Board", WallTag, LaneSurface.Wall, new Vector3(WallThickness, 0.2f, boardLength), new Vector3(wallX, -l.ChannelDepth + 0.1f, boardLength / 2)));
            float kickLength = l.PitEndZ - (l.HeadPinZ - l.KickbackLead);
            parts.Add(new LanePart("Kickback", WallTag, LaneSurface.Wall, new Vector3(WallThickness, l.KickbackHeight + l.PitDepth, kickLength),
                new Vector3(wallX, (l.KickbackHeight - l.PitDepth) / 2, l.HeadPinZ - l.KickbackLead + kickLength / 2)));
        }

        float pitWidth = (l.ChannelOuterX + WallThickness) * 2;
        parts.Add(new LanePart("Pit", PitTag, LaneSurface.Pit, new Vector3(pitWidth, thickness, l.PitLength), new Vector3(0, -l.PitDepth - thickness / 2, l.DeckEndZ + l.PitLength / 2)));
        float curtainHeight = l.KickbackHeight + l.PitDepth + 0.3f;
        parts.Add(new LanePart("Curtain", PitTag, LaneSurface.Pit, new Vector3(pitWidth, curtainHeight, WallThickness),
            new Vector3(0, -l.PitDepth + curtainHeight / 2, l.DeckEndZ + l.CurtainDistance + WallThickness / 2)));
        return parts;
    }

    private PhysicsBody Box(string tag, PhysicsMaterial material, Vector3 size, Vector3 centre)
    {
        var body = World.CreateBody(new BoxShape(size), BodyType.Static);
        body.Position = centre;
        body.Tag = tag;
        body.Material = material;
        return body;
    }
}
