using System.Numerics;

namespace PinDuel.Lane;

/// <summary>
/// The arithmetic of the throwing gesture, free of the scene: screen points are pixels from the bottom-left corner.
/// </summary>
public static class ShootingMath
{
    /// <summary>Tutorial curl: the finger may reach half the screen width either side of the centre.</summary>
    public const int TutorialCurl = 50;

    /// <summary>
    /// Where the touch is relative to the line under the ball: 0 on the line, negative below it, 1 level with the ball.
    /// </summary>
    public static float DistanceToBelow(Vector2 touch, Vector2 ball, float screenHeight, float verticalLimit)
    {
        var limit = verticalLimit * screenHeight;
        if (limit <= 0f)
        {
            return touch.Y < ball.Y ? -1f : 1f;
        }
        return (touch.Y - (ball.Y - limit)) / limit;
    }

    /// <summary>One-sided: any touch left of the ball passes, one to its right only within the limit.</summary>
    public static bool IsHorizontallyClose(Vector2 touch, Vector2 ball, float screenWidth, float horizontalLimit) =>
        (touch.X - ball.X) / screenWidth < horizontalLimit;

    /// <summary>
    /// The ghost ball's screen point: the finger held within the curl band either side of the screen centre and,
    /// without extra power, never below the target circle.
    /// </summary>
    public static Vector2 GhostPoint(Vector2 finger, Vector2 target, int screenWidth, int curl, bool hasEffect, bool extraPower)
    {
        var half = screenWidth / 2;
        var reach = curl * screenWidth / 100;
        var x = hasEffect ? finger.X : half;
        // Clamped by hand: a damaged negative curl must not throw.
        x = x < half - reach ? half - reach : x > reach + half ? reach + half : x;
        var y = extraPower ? finger.Y : MathF.Max(finger.Y, target.Y);
        return new Vector2(x, y);
    }

    /// <summary>Pull depth smoothed: quick at first, flattening beyond full power.</summary>
    public static float SmoothPull(float pull) => pull < 1f ? MathF.Pow(MathF.Max(pull, 0f), 0.6f) : MathF.Pow(pull, 0.3f);

    /// <summary>Power per unit of smoothed pull for a ball's Power statistic.</summary>
    public static float PowerFactor(int power, bool tutorial) => tutorial ? 1f : 1.25f + (power - 50) / 100f;

    /// <summary>How much faster the needle swings: pulls beyond the target speed it up, accuracy slows it.</summary>
    public static float SpeedMultiplier(float pull, float powerSpeedMultiplier, int accuracy, bool tutorial) =>
        MathF.Max(1f, MathF.Pow(pull, powerSpeedMultiplier)) * (tutorial ? 1f : 1f - accuracy / 500f);

    /// <summary>Reads the gesture: ball B, ghost G and target circle C on screen.</summary>
    public static ShotCalculation Calculate(
        Vector2 ball, Vector2 ghost, Vector2 target, float screenWidth, float screenHeight,
        ShotStats stats, bool tutorial, float powerSpeedMultiplier)
    {
        var a = new Vector2((ball.X - ghost.X) / screenWidth, (ball.Y - ghost.Y) / screenHeight);
        var by = (ball.Y - target.Y) / screenHeight;
        // A target circle level with the ball would divide by zero and hand the ball a non-number.
        var pull = MathF.Abs(by) < 1e-6f ? 0f : a.Y / by;
        var smooth = SmoothPull(pull);
        var power = PowerFactor(stats.Power, tutorial) * smooth;
        var effect = -a.X;
        var speed = SpeedMultiplier(pull, powerSpeedMultiplier, stats.Accuracy, tutorial);
        return new ShotCalculation(pull, smooth, power, effect, speed);
    }

    /// <summary>On target while the pull is strictly between 0.9 and 1.1.</summary>
    public static bool IsOnTarget(float pull) => pull > 0.9f && pull < 1.1f;

    /// <summary>Metres of side move per screen width of finger travel at this depth.</summary>
    public static float SideMoveGain(float distanceToBelow, float horizontalSmooth, float horizontalSpeed) =>
        MathF.Pow(Math.Clamp(distanceToBelow, 0f, 1f), horizontalSmooth) * horizontalSpeed;

    /// <summary>
    /// Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>; a zero
    /// cross product counts as positive.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        var side = Vector3.Dot(axis, Vector3.Cross(from, to));
        return side < 0f ? -angle : angle;
    }

    /// <summary>Unsigned angle in degrees, computed in double so that an 8° needle reads as 8°.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var cross = Vector3.Cross(a, b);
        var c = Math.Sqrt((double)cross.X * cross.X + (double)cross.Y * cross.Y + (double)cross.Z * cross.Z);
        var d = (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z;
        return (float)(Math.Atan2(c, d) * (180.0 / Math.PI));
    }

    /// <summary>The world forward axis turned about the vertical by an angle in degrees (positive towards +x).</summary>
    public static Vector3 TurnForward(float degrees) => Turn(Vector3.UnitZ, Vector3.UnitY, degrees);

    /// <summary>Turns a direction about an axis by degrees; positive turns forward (+z) towards right (+x).</summary>
    public static Vector3 Turn(Vector3 direction, Vector3 axis, float degrees) =>
        Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f)));

    /// <summary>
    /// The ball direction for a needle direction: the thrower's forward axis turned towards its right by a fraction
    /// of the needle's angle from the world forward axis.
    /// </summary>
    public static Vector3 BallDirectionFromArrow(Vector3 arrow, Vector3 ownForward, Vector3 ownUp, float ratio)
    {
        var theta = SignedAngle(Vector3.UnitZ, arrow, Vector3.UnitY);
        return Vector3.Normalize(Turn(ownForward, ownUp, ratio * theta));
    }
}
