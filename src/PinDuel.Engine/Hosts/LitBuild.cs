using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine;

/// <summary>
/// Which build of its shader a material draws with. A software rasteriser pays for every term of the lit shader on
/// every pixel, used or not, so each material gets a build with only the terms its values use, for only the point
/// lights that reach what it draws. Each choice leaves the picture as it was: a term left out adds exactly nothing.
/// </summary>
internal static class LitBuild
{
    // The shader's shininess runs from 8 to 512 with the glossiness; from here on the cheaper curve is as good.
    private const float SharpFrom = 64f;

    /// <summary>The build with every term (and without the dissolve step unless the material dissolves).</summary>
    public static ProgramFeatures Plain(Material material) =>
        material.HasProperty("_Cutoff") && material.GetFloat("_Cutoff") > 0f ? ProgramFeatures.None : ProgramFeatures.Solid;

    /// <summary>
    /// The build for <paramref name="material"/> among the <paramref name="supported"/> switches of its shader.
    /// </summary>
    /// <param name="material">What is drawn with.</param>
    /// <param name="supported">The switches the shader's sources have.</param>
    /// <param name="reach">Where the drawn thing is in the world; null when not known (fog is kept then).</param>
    /// <param name="camera">Where the camera is.</param>
    /// <param name="lights">How many point lights reach it.</param>
    public static ProgramFeatures For(Material material, ProgramFeatures supported, Bounds? reach, Vector3 camera, int lights)
    {
        var features = Plain(material);
        if ((supported & ProgramFeatures.Variant) == 0)
        {
            return features;
        }
        features |= ProgramFeatures.Variant;
        if (material.GetFloat("_Specular") > 0f)
        {
            var shininess = 8f + 504f * Math.Clamp(material.GetFloat("_Glossiness"), 0f, 1f);
            features |= ProgramFeatures.Specular | (shininess >= SharpFrom ? ProgramFeatures.SharpSpecular : 0);
        }
        if (material.GetFloat("_Reflect") > 0f)
        {
            features |= ProgramFeatures.Reflect;
        }
        var rim = material.GetColor("_RimColor");
        if (rim.R > 0f || rim.G > 0f || rim.B > 0f)
        {
            features |= ProgramFeatures.Rim;
        }
        // Fog starts at a distance: nearer than that it adds nothing.
        if (RenderSettings.Fog && (reach is not { } b || FarthestDistance(b, camera) > RenderSettings.FogStartDistance))
        {
            features |= ProgramFeatures.Fog;
        }
        return (features & supported).WithPointLights(lights);
    }

    /// <summary>
    /// The build for a <see cref="Material.StaticLighting"/> material whose light is baked in its vertices: what
    /// <see cref="For"/> gives (fog, the dissolve step) without any lighting term of its own: the diffuse light and
    /// the reflection come with the vertices, the highlights are left out.
    /// </summary>
    /// <param name="material">What is drawn with.</param>
    /// <param name="supported">The switches the shader's sources have.</param>
    /// <param name="reach">Where the drawn thing is in the world.</param>
    /// <param name="camera">Where the camera is.</param>
    public static ProgramFeatures Baked(Material material, ProgramFeatures supported, Bounds reach, Vector3 camera) =>
        ((For(material, supported, reach, camera, 0) & ~(ProgramFeatures.Specular | ProgramFeatures.SharpSpecular | ProgramFeatures.Reflect | ProgramFeatures.Rim))
            | (supported & ProgramFeatures.Baked)).WithPointLights(0);

    /// <summary>
    /// Where a lit item can be in the world, or null when its vertex stage moves its vertices (its mesh's box says
    /// nothing then).
    /// </summary>
    public static Bounds? Reach(DrawItem item)
    {
        var m = item.Material;
        if (m.GetFloat("_ZScale") != 1f || m.GetFloat("_Delta") != 0f)
        {
            return null;
        }
        return item.Mesh.Bounds.Transformed(item.Model);
    }

    /// <summary>
    /// A bit for each of <paramref name="lights"/> (position, range) whose range reaches into <paramref name="box"/>:
    /// from its range on, the shader's falloff is exactly zero.
    /// </summary>
    public static int LightsReaching(ReadOnlySpan<Vector4> lights, Bounds box)
    {
        var mask = 0;
        for (var i = 0; i < lights.Length; i++)
        {
            var p = new Vector3(lights[i].X, lights[i].Y, lights[i].Z);
            var range = lights[i].W;
            if (Vector3.DistanceSquared(Vector3.Clamp(p, box.Min, box.Max), p) < range * range)
            {
                mask |= 1 << i;
            }
        }
        return mask;
    }

    /// <summary>The distance from <paramref name="from"/> to the box's farthest corner.</summary>
    public static float FarthestDistance(Bounds box, Vector3 from) =>
        Vector3.Distance(from, new Vector3(
            MathF.Abs(box.Min.X - from.X) > MathF.Abs(box.Max.X - from.X) ? box.Min.X : box.Max.X,
            MathF.Abs(box.Min.Y - from.Y) > MathF.Abs(box.Max.Y - from.Y) ? box.Min.Y : box.Max.Y,
            MathF.Abs(box.Min.Z - from.Z) > MathF.Abs(box.Max.Z - from.Z) ? box.Min.Z : box.Max.Z));
}
