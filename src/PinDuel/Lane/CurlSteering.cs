using System.Numerics;

namespace PinDuel.Lane;

/// <summary>
/// The steering controller of one throw: each physics step it returns the sideways force that makes the ball
/// follow the offset shotEffect × t² from the throw line (to the right for a positive effect).
/// </summary>
public sealed class CurlSteering
{
    private readonly BallThrowModel _model;
    private float _previousError;
    private float _integral;

    internal CurlSteering(BallThrowModel model, Vector3 position, Vector3 direction, float shotEffect, float shotStart)
    {
        _model = model;
        ShotPosition = new Vector3(position.X, 0, position.Z);
        ShotDirection = direction;
        ShotEffect = shotEffect;
        ShotStart = shotStart;
    }

    /// <summary>Ball position at the throw with y forced to 0.</summary>
    public Vector3 ShotPosition { get; }

    public Vector3 ShotDirection { get; }

    public float ShotEffect { get; }

    public float ShotStart { get; }

    /// <summary>The force to add this step for a ball at <paramref name="ballPosition"/>, at level time <paramref name="now"/>.</summary>
    public Vector3 Force(Vector3 ballPosition, float now, float mass, float dt)
    {
        float t = now - ShotStart;
        var d = new Vector3(ballPosition.X, 0, ballPosition.Z) - ShotPosition;
        var p = Vector3.Dot(d, ShotDirection) * ShotDirection;
        var lateral = d - p;
        float crossY = -Vector3.Cross(d, p).Y;
        float s = crossY < 0 ? -1f : 1f;
        float error = ShotEffect * t * t - s * lateral.Length();
        float derivative = (error - _previousError) / dt;
        float integral = _integral + error * dt;
        float u = (_model.Kp * mass / dt) * error + (_model.Ki * mass / dt) * integral + (_model.Kd * mass / dt) * derivative;
        _previousError = error;
        _integral = integral;
        // The throw direction turned by +90° about the vertical axis: for a throw down +z this is +x.
        var side = new Vector3(ShotDirection.Z, 0, -ShotDirection.X);
        return side * u;
    }
}
