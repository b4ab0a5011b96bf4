using System.Numerics;

namespace PinDuel.Lane;

/// <summary>
/// The maths of a throw: the one-step push and spin that launch the ball, and the sideways displacement the
/// curl produces. The defaults are the ball's tunables; <see cref="CurlSteering"/> keeps the ball on its curve.
/// </summary>
public sealed class BallThrowModel
{
    private static readonly Vector3 Back = -Vector3.UnitZ;
    private static readonly Vector3 Right = Vector3.UnitX;

    /// <summary>Launch speed per unit of power, in m/s.</summary>
    public float SpeedByPower { get; init; } = 10f;

    /// <summary>Scale from effect to curve strength and side spin.</summary>
    public float CurveByEffect { get; init; } = 0.1f;

    /// <summary>Side-spin torque per unit of effect and mass.</summary>
    public float SideTorque { get; init; } = 40f;

    /// <summary>Forward-roll torque per unit of power and mass.</summary>
    public float FrontTorque { get; init; } = 2f;

    public float Kp { get; init; } = 5f;

    public float Ki { get; init; } = 3f;

    public float Kd { get; init; } = 1f;

    /// <summary>The force that, applied for one step of <paramref name="dt"/> seconds, launches the ball at
    /// <see cref="SpeedByPower"/> × power along the direction.</summary>
    public Vector3 LaunchForce(Vector3 direction, float power, float mass, float dt) => direction * (SpeedByPower * mass * power / dt);

    /// <summary>The one-step torque: side spin about the lane axis for the effect, forward roll for the power.</summary>
    public Vector3 LaunchTorque(float power, float effect, float mass) =>
        Back * (CurveByEffect * (SideTorque * mass * effect)) + Right * (FrontTorque * mass * power);

    /// <summary>The curve strength of a throw: the sideways offset is this times the square of the seconds since the throw.</summary>
    public float ShotEffect(float effect) => CurveByEffect * effect;

    /// <summary>
    /// The effect times the square of the time the launch speed needs for <paramref name="distance"/> metres
    /// (<paramref name="power"/> must be positive).
    /// </summary>
    public float CalculateDisplacement(float power, float effect, float distance)
    {
        float time = distance / (SpeedByPower * power);
        return time * time * effect;
    }

    /// <summary>Starts the steering for a throw from <paramref name="position"/> along <paramref name="direction"/>.</summary>
    public CurlSteering StartSteering(Vector3 position, Vector3 direction, float effect, float now) =>
        new(this, position, direction, ShotEffect(effect), now);
}
