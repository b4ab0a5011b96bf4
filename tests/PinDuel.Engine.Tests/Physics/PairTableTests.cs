using System.Numerics;
using PinDuel.Engine.Physics;

namespace PinDuel.Engine.Tests.Physics;

public class PairTableTests
{
    private static readonly CylinderPart[] Skittle = [new(0.030f, 0.04f, 0.02f), new(0.058f, 0.17f, 0.125f), new(0.030f, 0.17f, 0.295f)];

    [Fact]
    public void A_small_pair_table_gives_the_same_results_bit_for_bit()
    {
        var (smallSize, small) = Knock(new PhysicsSettings());
        var (librarySize, library) = Knock(new PhysicsSettings { PairTableSlots = 0 });

        Assert.Equal(1024, smallSize);
        Assert.Equal(16384, librarySize);
        Assert.Equal(library, small);
        // The ball reached the skittles: the comparison covers contacts between moving bodies too.
        Assert.Contains(small.Skip(2), p => p.Y < 0.1f);
    }

    [Fact]
    public void A_crowded_world_grows_the_table_and_keeps_its_contacts()
    {
        using var world = new PhysicsWorld();
        world.CreateBody(new BoxShape(new Vector3(4, 1, 4)), BodyType.Static).Position = new Vector3(0, -0.5f, 0);
        var balls = new List<PhysicsBody>();
        // A stack of 5 x 5 x 5 balls, each just touching its neighbours: over a thousand candidate pairs.
        for (int i = 0; i < 125; i++)
        {
            var ball = world.CreateBody(new SphereShape(0.1f), BodyType.Dynamic, 1f);
            ball.Position = new Vector3(i % 5 * 0.199f, 0.1f + i / 25 * 0.199f, i / 5 % 5 * 0.199f);
            balls.Add(ball);
        }
        for (int i = 0; i < 120; i++) world.Step();

        Assert.True(world.PairTableSize > 1024, $"table of {world.PairTableSize}");
        // The stack stands on the floor and its balls hold each other up.
        Assert.All(balls, b => Assert.True(b.Position.Y > 0.09f, $"a ball sank to {b.Position.Y}"));
        // No two balls sunk into each other by more than a few millimetres.
        for (int i = 0; i < balls.Count; i++)
        {
            for (int j = i + 1; j < balls.Count; j++)
            {
                Assert.True(Vector3.Distance(balls[i].Position, balls[j].Position) > 0.19f, $"balls {i} and {j} overlap");
            }
        }
    }

    // A ball rolled into three skittles on a floor; the positions of all bodies after a second.
    private static (int TableSize, List<Vector3> Positions) Knock(PhysicsSettings settings)
    {
        using var world = new PhysicsWorld(settings with { MaxCcdTravel = 0.02f, MaxStepDivisions = 8 });
        world.CreateBody(new BoxShape(new Vector3(2, 0.5f, 6)), BodyType.Static).Position = new Vector3(0, -0.25f, 0);
        var ball = world.CreateBody(new SphereShape(0.11f), BodyType.Dynamic, 6.5f);
        ball.Position = new Vector3(0.02f, 0.11f, -1);
        ball.Velocity = new Vector3(0, 0, 7);
        ball.SplitFastSteps = true;
        foreach (float x in new[] { 0f, -0.15f, 0.15f })
        {
            var skittle = world.CreateBody(new CylinderStackShape(Skittle, 0.15f), BodyType.Dynamic, 1.55f);
            skittle.Position = new Vector3(x, 0.15f, x == 0 ? 0.5f : 0.76f);
            skittle.SplitFastSteps = true;
        }
        for (int i = 0; i < 60; i++) world.Step();
        return (world.PairTableSize, world.Bodies.Select(b => b.Position).ToList());
    }
}
