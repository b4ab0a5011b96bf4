using System.Numerics;
using PinDuel.Engine.Physics;

namespace PinDuel.Engine.Tests.Physics;

/// <summary>
/// The contacts worked out directly for spheres and cylinders on box faces against the physics library's own for
/// the same poses: a body coming down onto a box at 1 m/s must be stopped, turned and noted as the library's contacts
/// would, so a missing point, a point in the wrong place or a push the wrong way shows in the step's outcome.
/// </summary>
public class ContactShortcutsTests
{
    // Three stacked cylinders, 0.38 m tall, like a skittle; the origin 0.15 m above the base.
    private static readonly CylinderPart[] Skittle = [new(0.030f, 0.04f, 0.02f), new(0.058f, 0.17f, 0.125f), new(0.030f, 0.17f, 0.295f)];

    private const float Sunk = 0.004f;

    public static TheoryData<string, bool> Poses => new()
    {
        { "sphere", true },
        { "upright", true },
        { "tilted", true },
        { "lying", true },
        { "lying askew", true },
        { "against a wall", true },
        { "over an edge", false },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_body_coming_down_on_a_box_meets_it_as_with_the_library_contacts(string pose, bool shortcut)
    {
        var library = Run(pose, false);
        var direct = Run(pose, true);

        string both = $"{pose}: library {library}, direct {direct}";
        Assert.True(library.Shortcuts == 0, both);
        Assert.True(shortcut == direct.Shortcuts > 0, both);
        // The library's contacts stop or turn the body (it came in at 1 m/s): otherwise the comparison proves nothing.
        Assert.True(Vector3.Distance(library.Velocity, library.Incoming) > 0.4f, both);
        Assert.True(Vector3.Distance(library.Velocity, direct.Velocity) < 0.1f, both);
        Assert.True(Vector3.Distance(library.Spin, direct.Spin) < 0.6f, both);
        Assert.True(Vector3.Distance(library.Position, direct.Position) < 0.003f, both);
        var (libraryTouch, directTouch) = (Assert.Single(library.Touches), Assert.Single(direct.Touches));
        Assert.True(Vector3.Dot(libraryTouch.Normal, directTouch.Normal) > 0.99f, both);
        Assert.True(Vector3.Distance(libraryTouch.Point, directTouch.Point) < 0.03f, both);
    }

    [Fact]
    public void A_body_deep_inside_a_trigger_box_is_noted_once_and_never_pushed()
    {
        foreach (bool shortcuts in new[] { false, true })
        {
            using var world = new PhysicsWorld(new PhysicsSettings { ContactShortcuts = shortcuts, Gravity = Vector3.Zero });
            var trigger = world.CreateBody(new BoxShape(new Vector3(1, 0.2f, 4)), BodyType.Static);
            trigger.IsTrigger = true;
            var body = world.CreateBody(new CylinderStackShape(Skittle, 0.15f), BodyType.Dynamic, 1.55f);
            // Lying along the trough with its head poking out of the top.
            body.Position = new Vector3(0, 0.02f, 0);
            body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - 0.4f);
            body.Velocity = new Vector3(0, 0, 0.3f);
            int entered = 0, exited = 0;
            body.TriggerEnter += _ => entered++;
            body.TriggerExit += _ => exited++;
            for (int i = 0; i < 30; i++) world.Step();

            Assert.True((entered, exited) == (1, 0), $"shortcuts {shortcuts}: entered {entered}, exited {exited}");
            Assert.Equal(0.3f, body.Velocity.Z, 3);
            Assert.Equal(shortcuts, world.ShortcutPairs > 0);
        }
    }

    private static Outcome Run(string pose, bool shortcuts)
    {
        using var world = new PhysicsWorld(new PhysicsSettings { ContactShortcuts = shortcuts });
        var box = world.CreateBody(new BoxShape(new Vector3(1, 0.5f, 2)), BodyType.Static);
        box.Position = new Vector3(0, -0.25f, 0);
        var down = new Vector3(0, -1, 0);
        PhysicsBody body;
        if (pose == "sphere")
        {
            body = world.CreateBody(new SphereShape(0.11f), BodyType.Dynamic, 6.5f);
            body.Position = new Vector3(0.1f, 0.11f - Sunk, 0.3f);
        }
        else
        {
            body = world.CreateBody(new CylinderStackShape(Skittle, 0.15f), BodyType.Dynamic, 1.55f);
            var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            (body.Rotation, body.Position) = pose switch
            {
                "upright" => (Quaternion.Identity, new Vector3(0, 0.15f - Sunk, 0)),
                // Leaning 20 degrees: on one point of the base rim.
                "tilted" => (Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f), new Vector3(0, BaseRimHeight(0.35f) - Sunk, 0)),
                // On its belly along x.
                "lying" => (lying, new Vector3(0, 0.058f - Sunk, 0)),
                // On its belly, head a little up: the belly's lower end carries it.
                "lying askew" => (Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2 - 0.05f), new Vector3(0, 0.058f - Sunk + 0.04f * MathF.Sin(0.05f), 0.2f)),
                // Thrown against a wall (the box's +x face) on its belly, pointing along z.
                "against a wall" => (Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), new Vector3(0.5f + 0.058f - Sunk, -0.25f, 0)),
                // On its belly across the box's +x edge.
                _ => (lying, new Vector3(0.5f, 0.058f - Sunk, 0)),
            };
            if (pose == "against a wall") down = new Vector3(-1, 0, 0);
        }
        body.Velocity = down;
        var touches = new List<PhysicsContact>();
        body.CollisionEnter += touches.Add;
        world.Step();
        return new Outcome(down, body.Velocity, body.AngularVelocity, body.Position, touches, world.ShortcutPairs);
    }

    // Height of the origin above the floor for a skittle leaning by the angle on its base rim.
    private static float BaseRimHeight(float angle) => 0.15f * MathF.Cos(angle) + 0.030f * MathF.Sin(angle);

    private sealed record Outcome(Vector3 Incoming, Vector3 Velocity, Vector3 Spin, Vector3 Position, List<PhysicsContact> Touches, long Shortcuts)
    {
        public override string ToString() =>
            $"v {Velocity}, spin {Spin}, at {Position}, touches [{string.Join("; ", Touches.Select(t => $"{t.Point} n {t.Normal}"))}], shortcuts {Shortcuts}";
    }
}
