using System.Numerics;

namespace PinDuel.Lane;

/// <summary>
/// The band from the ball to the ghost: a grid of 11 vertices per row, tapering from the ball's width to a 4.6 cm tip.
/// Vertices are world positions × 10, for a sling object at the origin with scale 0.1.
/// </summary>
public static class SlingMesh
{
    public const int Columns = 11;
    public const float TipHalfWidth = 0.023f;

    public static void Build(Span<Vector3> vertices, Vector3 ball, Vector3 ghost, Vector3 right, float ballRadius)
    {
        var ballRight = (ball + right * ballRadius) * 10f;
        var ballLeft = (ball - right * ballRadius) * 10f;
        var ghostLeft = (ghost - right * TipHalfWidth) * 10f;
        var ghostRight = (ghost + right * TipHalfWidth) * 10f;
        for (var i = 0; i < vertices.Length; i++)
        {
            var w = i / Columns / 10f;
            var u = i % Columns / 10f;
            var rightEdge = ghostRight * w + ballRight * (1f - w);
            var leftEdge = ghostLeft * w + ballLeft * (1f - w);
            vertices[i] = leftEdge * u + rightEdge * (1f - u);
        }
    }
}
