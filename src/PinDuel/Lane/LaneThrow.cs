using System.Numerics;

namespace PinDuel.Lane;

/// <summary>
/// One throw for <see cref="LaneThrowSimulator"/>: where the ball waits across the lane, the ball's direction,
/// the power and effect handed to the ball, its radius, and which pins stand (and which are frozen) beforehand.
/// </summary>
public sealed record LaneThrow
{
    public float BallX { get; init; }

    /// <summary>Unit, horizontal; straight down the lane by default.</summary>
    public Vector3 Direction { get; init; } = Vector3.UnitZ;

    public float Power { get; init; } = 1f;

    public float Effect { get; init; }

    public float BallRadius { get; init; } = 0.135f;

    /// <summary>Ids of the pins on the deck before the throw; all ten when null.</summary>
    public IReadOnlyCollection<int>? Standing { get; init; }

    /// <summary>Ids of pins locked in place (they cannot move at all).</summary>
    public IReadOnlyCollection<int> Frozen { get; init; } = [];

    /// <summary>Ball direction turned from straight ahead by <paramref name="degrees"/> (positive towards +x).</summary>
    public static Vector3 DirectionAt(float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians));
    }
}
