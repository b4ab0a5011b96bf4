using System.Numerics;
using PinDuel.Lane;

namespace PinDuel.Lane.Benchmarks;

/// <summary>
/// First balls drawn the way the opponent bot draws them for a quality in [0, 1]: a needle angle that errs less
/// as the quality grows, a position and curl error around the median pin, and, above quality 0.9, the bot's set
/// pocket shot. The needle angle reaches the ball as a tenth of itself, as the shooting controller does. The
/// ball's size is drawn from the catalogue's range, or picked among given sizes (the catalogue's balls at the level
/// a bot match gives them), since the bot plays whatever ball its side has.
/// </summary>
internal sealed class BotLikeShots(int seed, float minBallSize = 250f, float maxBallSize = 350f, IReadOnlyList<float>? ballSizes = null)
{
    private const float MaxBallSide = 0.48f;
    private const float ArrowToBall = 0.1f;
    private readonly Random _random = new(seed);

    public BotShot FirstBall(float quality, float target = 0f)
    {
        float q = quality;
        float size = ballSizes is { Count: > 0 } sizes ? sizes[_random.Next(sizes.Count)] : Range(minBallSize, maxBallSize);
        float radius = size / 2000f;
        float angle = RandomAngle(q);
        if (Range(0.9f, 1.0f) < q)
        {
            float side = Range(0f, 1f) <= 0.5f ? 0.1f : -0.1f;
            return new BotShot(new LaneThrow { BallX = side * 0.5f, Direction = Vector3.UnitZ, Power = 1.3f, Effect = -side, BallRadius = radius }, 0f);
        }
        float positionError = Range(-0.1f, 0.1f) * (1 - q);
        float position = Math.Clamp(target + positionError, -MaxBallSide, MaxBallSide);
        float effect = Range(-0.02f, 0.02f) * (1 - q) + positionError / -5f;
        float needle = Range(0f, 1f) > 0.5f ? angle : -angle;
        var shot = new LaneThrow
        {
            BallX = position,
            Direction = LaneThrow.DirectionAt(needle * ArrowToBall),
            Power = 1f,
            Effect = effect,
            BallRadius = radius,
        };
        return new BotShot(shot, needle);
    }

    private float RandomAngle(float q)
    {
        float magnitude = Range((1 - MathF.Sqrt(q)) * 4.5f, 15f - 10f * q);
        return Range(0f, 1f) > 0.5f ? magnitude : -magnitude;
    }

    // Uniform with both bounds included.
    private float Range(float min, float max) => min + (float)(_random.Next(0, 1 << 24) / (double)((1 << 24) - 1)) * (max - min);
}
