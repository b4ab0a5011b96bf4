using System.Numerics;
using PinDuel.Engine.Physics;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

public class LaneThrowTests
{
    private static readonly LaneThrowSimulator Simulator = new();

    [Theory]
    [InlineData(0.07f, 0.125f)]
    [InlineData(-0.07f, 0.125f)]
    [InlineData(0.09f, 0.15f)]
    [InlineData(-0.09f, 0.175f)]
    public void Straight_pocket_throw_at_full_power_knocks_most_pins(float x, float radius)
    {
        var result = Simulator.Run(new LaneThrow { BallX = x, Power = 1.25f, BallRadius = radius });

        Assert.Equal(ThrowHit.Pin, result.Hit);
        Assert.True(result.PinsDown >= 7, $"only {result.PinsDown} down, standing [{string.Join(",", result.Stands)}]");
        Assert.Empty(result.Faults);
        // 18.3 m at 12.5 m/s, less the ball's and the pin's radius.
        Assert.InRange(result.HitTime, 1.3f, 1.6f);
    }

    [Theory]
    [InlineData(0.45f, 3f)]
    [InlineData(-0.3f, -3f)]
    public void Throw_into_a_channel_knocks_no_pin_and_reports_the_channel_once(float x, float degrees)
    {
        var result = Simulator.Run(new LaneThrow { BallX = x, Direction = LaneThrow.DirectionAt(degrees), Power = 1f, BallRadius = 0.15f });

        Assert.Equal(ThrowHit.Channel, result.Hit);
        Assert.Equal(1, result.HitReports);
        Assert.Equal(0, result.PinsDown);
        Assert.Equal(10, result.Stands.Count);
        Assert.Empty(result.Faults);
    }

    [Fact]
    public void A_frozen_pin_stays_put_when_hit_and_the_ball_rebounds()
    {
        var spot = new LaneLayout().PinSpots[0];
        Vector3 pinEnd = default;
        float ballBackwards = 0;
        var simulator = new LaneThrowSimulator
        {
            AfterStep = (_, ball, pins, _) =>
            {
                pinEnd = pins.Single(p => p.Id == 1).Body.Position;
                ballBackwards = MathF.Min(ballBackwards, ball.Velocity.Z);
            },
        };

        var result = simulator.Run(new LaneThrow { BallX = 0, Power = 1f, BallRadius = 0.15f, Standing = [1, 2, 3], Frozen = [1] });

        Assert.Equal(ThrowHit.Pin, result.Hit);
        Assert.Contains(1, result.Stands);
        Assert.Equal(spot.X, pinEnd.X, 1e-4f);
        Assert.Equal(spot.Z, pinEnd.Z, 1e-4f);
        Assert.True(ballBackwards < -0.5f, $"the ball should bounce back off the frozen pin, slowest {ballBackwards} m/s");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_pin_tipped_by_the_drop_torque_is_down_within_the_counting_delay(float random)
    {
        var lane = LanePhysics.CreateWorld();
        using var world = lane.World;
        var rack = lane.CreateRack();
        for (int i = 0; i < 30; i++) world.Step();
        var pin = rack[4];
        Assert.True(LanePhysics.IsStanding(pin));

        // Right × 5 plus a roll of up to ±5 about the lane axis, for one step.
        pin.AddTorque(Vector3.UnitX * 5f + Vector3.UnitZ * ((random - 0.5f) * 10f));
        for (int i = 0; i < 45; i++) world.Step();

        Assert.False(LanePhysics.IsStanding(pin), $"pin up axis {pin.Up} after 0.75 s");
        Assert.True(pin.Up.Z > 0.1f, $"the top should fall away from the bowler, up is {pin.Up}");
    }

    [Fact]
    public void Equal_throws_give_equal_pins()
    {
        var shot = new LaneThrow { BallX = 0.03f, Direction = LaneThrow.DirectionAt(0.3f), Power = 1.1f, Effect = -0.05f, BallRadius = 0.14f };
        float[] Capture()
        {
            float[] positions = [];
            var simulator = new LaneThrowSimulator
            {
                AfterStep = (_, ball, pins, _) => positions = pins.SelectMany(p => new[] { p.Body.Position.X, p.Body.Position.Y, p.Body.Position.Z, p.Body.Rotation.W })
                    .Append(ball.Position.X).ToArray(),
            };
            simulator.Run(shot);
            return positions;
        }

        var first = Capture();
        var second = Capture();

        Assert.Equal(41, first.Length);
        Assert.Equal(first.Select(BitConverter.SingleToInt32Bits), second.Select(BitConverter.SingleToInt32Bits));
    }

    [Theory]
    [InlineData(0.002f, 0f, 2f)]
    [InlineData(0.04f, 7.9f, 8.6f)]
    public void A_ball_that_never_arrives_reports_its_hit_once(float power, float earliest, float latest)
    {
        var result = Simulator.Run(new LaneThrow { BallX = 0.1f, Power = power, BallRadius = 0.13f });

        Assert.Equal(ThrowHit.Lost, result.Hit);
        Assert.Equal(1, result.HitReports);
        Assert.InRange(result.HitTime, earliest, latest);
        Assert.Equal(10, result.Stands.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(-1f)]
    public void The_ball_follows_its_curl_until_the_first_hit(float effect)
    {
        var model = new BallThrowModel();
        var offsets = new List<(float Time, float X)>();
        var simulator = new LaneThrowSimulator(model: model)
        {
            AfterStep = (_, ball, _, t) => offsets.Add((t, ball.Position.X)),
        };

        simulator.Run(new LaneThrow { BallX = 0.02f, Power = 1f, Effect = effect, BallRadius = 0.13f, Standing = [] });

        foreach (float time in new[] { 0.5f, 1f, 1.5f })
        {
            var sample = offsets.First(o => o.Time >= time);
            float wanted = 0.02f + model.ShotEffect(effect) * sample.Time * sample.Time;
            Assert.Equal(wanted, sample.X, 0.01f);
        }
    }

    [Fact]
    public void The_largest_ball_rests_at_the_edge_of_its_range_without_entering_a_channel()
    {
        var lane = LanePhysics.CreateWorld();
        using var world = lane.World;
        var balls = new[] { lane.CreateBall(0.175f, -0.48f), lane.CreateBall(0.2625f, 0.48f) };
        bool inChannel = false;
        foreach (var ball in balls) ball.TriggerEnter += _ => inChannel = true;

        for (int i = 0; i < 120; i++) world.Step();

        Assert.False(inChannel);
        Assert.All(balls, b => Assert.Equal(((SphereShape)b.Shape).Radius, b.Position.Y, 0.01f));
        Assert.Equal(-0.48f, balls[0].Position.X, 0.005f);
    }
}
