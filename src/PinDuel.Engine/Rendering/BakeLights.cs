using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// The lights a bake works from: the sun's direction and colour, the two ambient colours and the point lights
/// (position and range, colour), in the lit shader's terms.
/// </summary>
internal sealed record BakeLights(Vector3 SunDirection, Vector3 SunColor, Vector3 Sky, Vector3 Ground, Vector4[] Points, Vector3[] PointColors)
{
    /// <summary>The diffuse light the lit shader gives a surface at <paramref name="p"/> facing <paramref name="n"/>.</summary>
    public Vector3 Diffuse(Vector3 p, Vector3 n)
    {
        var l = -Vector3.Normalize(SunDirection);
        var light = Vector3.Lerp(Ground, Sky, n.Y * 0.5f + 0.5f) + SunColor * MathF.Max(Vector3.Dot(n, l), 0f);
        for (var i = 0; i < Points.Length; i++)
        {
            var toLight = new Vector3(Points[i].X, Points[i].Y, Points[i].Z) - p;
            var d = toLight.Length();
            var att = Math.Clamp(1f - d / MathF.Max(Points[i].W, 1e-4f), 0f, 1f);
            att *= att;
            light += PointColors[i] * (MathF.Max(Vector3.Dot(n, toLight / MathF.Max(d, 1e-4f)), 0f) * att);
        }
        return light;
    }

    /// <summary>True when both hold the same values (a bake made for one serves the other).</summary>
    public bool SameAs(BakeLights? other) =>
        other is not null && SunDirection == other.SunDirection && SunColor == other.SunColor && Sky == other.Sky
        && Ground == other.Ground && Points.AsSpan().SequenceEqual(other.Points) && PointColors.AsSpan().SequenceEqual(other.PointColors);
}
