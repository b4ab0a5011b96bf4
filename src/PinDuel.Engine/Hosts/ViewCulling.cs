using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine;

/// <summary>
/// Whether a box can show in a camera pass: some part of it inside the view's clip volume, within the rows of the
/// viewport that are not covered. What GL would clip away whole costs a software rasteriser its vertex work all the same.
/// </summary>
internal static class ViewCulling
{
    /// <summary>
    /// False when <paramref name="box"/> lies wholly outside one side of the clip volume of
    /// <paramref name="viewProjection"/>, taking the rows from <paramref name="bottom"/> to <paramref name="top"/>
    /// (−1 to 1 in the viewport's height) as its bottom and top.
    /// </summary>
    public static bool MayShow(Bounds box, Matrix4x4 viewProjection, float bottom = -1f, float top = 1f)
    {
        // One bit per side that every corner so far lies beyond.
        var outside = 0b111111;
        for (var i = 0; i < 8 && outside != 0; i++)
        {
            var p = Vector4.Transform(new Vector4(box.Corner(i), 1f), viewProjection);
            var sides = (p.X < -p.W ? 1 : 0) | (p.X > p.W ? 2 : 0) | (p.Y < bottom * p.W ? 4 : 0) | (p.Y > top * p.W ? 8 : 0)
                | (p.Z < -p.W ? 16 : 0) | (p.Z > p.W ? 32 : 0);
            outside &= sides;
        }
        return outside == 0;
    }

    /// <summary>
    /// How large <paramref name="box"/> shows in a viewport of <paramref name="width"/> × <paramref name="height"/>
    /// pixels: the larger of the width and height its corners span; infinite when a corner lies behind the camera.
    /// </summary>
    public static float PixelSize(Bounds box, Matrix4x4 viewProjection, int width, int height)
    {
        var (minX, maxX, minY, maxY) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector4.Transform(new Vector4(box.Corner(i), 1f), viewProjection);
            if (p.W <= 1e-6f)
            {
                return float.PositiveInfinity;
            }
            var (x, y) = (p.X / p.W, p.Y / p.W);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
        }
        return MathF.Max((maxX - minX) * 0.5f * width, (maxY - minY) * 0.5f * height);
    }
}
