using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// What a bake takes from the material besides the light: the faces it culls, how bright its colour is at most (a
/// dark surface shows less of an error in its light), and the reflection of the sky and the rim as seen from
/// <see cref="Viewpoint"/>.
/// </summary>
internal readonly record struct BakedLook(CullMode Cull, float Brightness, Vector3 Viewpoint, float Reflect, Vector3 Rim)
{
    /// <summary>The lit shader's sky reflection and rim at a surface at <paramref name="p"/> facing <paramref name="n"/>.</summary>
    public Vector3 ViewTerms(Vector3 p, Vector3 n, BakeLights lights)
    {
        var v = Viewpoint - p;
        v = v.LengthSquared() > 0f ? Vector3.Normalize(v) : n;
        var edge = 1f - MathF.Max(Vector3.Dot(n, v), 0f);
        var edge2 = edge * edge;
        var terms = Rim * (edge2 * edge);
        if (Reflect > 0f)
        {
            var r = Vector3.Reflect(-v, n);
            var t = Math.Clamp((r.Y + 0.3f) / 0.8f, 0f, 1f);
            var sky = Vector3.Lerp(lights.Ground, lights.Sky * 1.6f, t * t * (3f - 2f * t));
            terms += sky * (Reflect * (0.25f + 0.75f * edge2 * edge2 * edge));
        }
        return terms;
    }
}
