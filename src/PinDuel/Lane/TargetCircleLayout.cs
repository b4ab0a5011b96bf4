using System.Numerics;

namespace PinDuel.Lane;

/// <summary>The six segments of the target circle: apart on a hexagon when open, meeting in the middle when ready.</summary>
public static class TargetCircleLayout
{
    /// <summary>Directions of bottom-left, left, top-left, top-right, right and bottom-right, in that order.</summary>
    public static readonly Vector3[] Directions =
    [
        new(-0.5f, -0.85f, 0f),
        new(-1f, 0f, 0f),
        new(-0.5f, 0.85f, 0f),
        new(0.5f, 0.85f, 0f),
        new(1f, 0f, 0f),
        new(0.5f, -0.85f, 0f),
    ];

    /// <summary>Readiness of the circle for a pull: starts closing at 40 % and is complete at 100 %.</summary>
    public static float Ready(float pull) => Math.Clamp((pull - 0.4f) / 0.6f, 0f, 1f);

    public static Vector3 SegmentPosition(int segment, float ready) => Directions[segment] * ((1f - ready) * 0.5f);

    /// <summary>The circle's alpha byte (truncated).</summary>
    public static byte Alpha(float ready) => (byte)Math.Clamp((int)(ready * 255f), 0, 255);

    /// <summary>Degrees of spin per frame for an effect.</summary>
    public static float Spin(float effect) => effect * -10f;
}
