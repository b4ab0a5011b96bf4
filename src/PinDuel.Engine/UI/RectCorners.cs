using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>The four corners of a rectangle after it has been moved, turned and scaled.</summary>
public readonly record struct RectCorners(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft)
{
    public Vector2 Center => (BottomLeft + BottomRight + TopRight + TopLeft) * 0.25f;

    /// <summary>The smallest axis-aligned rectangle around the corners.</summary>
    public Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, BottomRight), Vector2.Min(TopRight, TopLeft));
            var max = Vector2.Max(Vector2.Max(BottomLeft, BottomRight), Vector2.Max(TopRight, TopLeft));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when the point lies inside the (convex) quad, edges included.</summary>
    public bool Contains(Vector2 p)
    {
        if (MathF.Abs(Cross(BottomRight - BottomLeft, TopLeft - BottomLeft)) < 1e-6f)
        {
            return false; // Scaled to nothing: nothing to hit.
        }
        var a = Cross(BottomRight - BottomLeft, p - BottomLeft);
        var b = Cross(TopRight - BottomRight, p - BottomRight);
        var c = Cross(TopLeft - TopRight, p - TopRight);
        var d = Cross(BottomLeft - TopLeft, p - TopLeft);
        const float eps = 1e-4f;
        return (a >= -eps && b >= -eps && c >= -eps && d >= -eps) || (a <= eps && b <= eps && c <= eps && d <= eps);
    }

    public static RectCorners Transform(Rect r, Matrix4x4 m) => new(
        Apply(new Vector2(r.X, r.Y), m),
        Apply(new Vector2(r.XMax, r.Y), m),
        Apply(new Vector2(r.XMax, r.YMax), m),
        Apply(new Vector2(r.X, r.YMax), m));

    internal static Vector2 Apply(Vector2 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
