using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// Bakes the lit shader's diffuse light (ambient, sun, point lights) into a copy of a mesh's vertex colours, in world
/// space, and its reflection and rim as seen from one place into the copy's normals (the baked build of the shader adds
/// them and needs no normal). Point light falls off along a curve that a triangle's straight interpolation would miss, so
/// where point lights reach, the copy is cut by planes of a world grid, the coarsest that carries the light closely
/// enough; cutting every triangle by the same planes keeps shared edges shared, so no cracks open. The stored colour is the light over
/// <see cref="Scale"/> (the shader multiplies it back), so light brighter than white survives the bytes.
/// </summary>
internal static class StaticLightBake
{
    /// <summary>What the shader multiplies a baked vertex colour by.</summary>
    public const float Scale = 2f;

    // A software rasteriser pays for every triangle on the main thread: a bake may cost at most this many times the
    // mesh's own triangles (or the floor below), and takes the finest grid within that.
    private const int TriangleShare = 8;
    private const int TriangleFloor = 256;

    // How far the colour of a white surface may stray from the shader's where the light is interpolated (4/255); a
    // darker surface may take as much more error in its light as it is darker.
    private const float Tolerance = 4f / 255f;
    private const float MinCell = 0.125f;

    /// <summary>
    /// The baked copy of <paramref name="mesh"/> drawn at <paramref name="model"/>, in world space, to be drawn with
    /// back faces culled; null when it would be too large.
    /// </summary>
    /// <param name="mesh">What is drawn.</param>
    /// <param name="model">Where it is drawn.</param>
    /// <param name="look">Its material's culling (unculled triangles get a copy facing the other way), reflection and rim.</param>
    /// <param name="lights">The lights that reach it.</param>
    public static Mesh? Bake(Mesh mesh, Matrix4x4 model, BakedLook look, BakeLights lights)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length < 3 || !Matrix4x4.Invert(model, out var inverse))
        {
            return null;
        }
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var world = new Vertex[mesh.VertexCount];
        var colors = mesh.Colors;
        for (var i = 0; i < world.Length; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            world[i] = new Vertex(Vector3.Transform(mesh.Vertices[i], model), n, mesh.Uv[i], colors?[i] ?? Color.White);
        }
        // The coarsest grid (none at all, then halving cells) whose triangles carry the light within the tolerance.
        var box = mesh.Bounds.Transformed(model);
        var cell = float.PositiveInfinity;
        var coarsest = MathF.Max(box.Size.X, MathF.Max(box.Size.Y, box.Size.Z));
        List<Vertex>? best = null;
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var triangles = Cut(world, mesh.Indices, cell, lights.Points, Math.Max(TriangleFloor, TriangleShare * mesh.TriangleCount));
            if (triangles is null)
            {
                // Finer would be too many triangles: the last grid will do.
                return best is null ? null : Build(best, look, lights);
            }
            var tolerance = Tolerance / Math.Clamp(look.Brightness, 0.05f, 1f);
            if (lights.Points.Length == 0 || cell <= MinCell || Sides(look.Cull).All(side => WithinTolerance(triangles, lights, side, tolerance)))
            {
                return Build(triangles, look, lights);
            }
            best = triangles;
            cell = attempt == 0 ? MathF.Pow(2f, MathF.Floor(MathF.Log2(coarsest))) : cell / 2f;
            if (!(cell > 0f))
            {
                // Nothing to cut across (a mesh without extent).
                return Build(triangles, look, lights);
            }
        }
        return null;
    }

    /// <summary>
    /// Whether straight interpolation between the corners of every triangle comes within <paramref name="tolerance"/> of
    /// the light at its middle and the middles of its sides.
    /// </summary>
    private static bool WithinTolerance(List<Vertex> triangles, BakeLights lights, float side, float tolerance)
    {
        var corner = new Vector3[3];
        for (var t = 0; t < triangles.Count; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                corner[k] = lights.Diffuse(triangles[t + k].P, Normal(triangles[t + k].N) * side);
            }
            for (var k = 0; k < 4; k++)
            {
                // The three side middles, then the centre.
                var (a, b, c) = k < 3 ? (0.5f, 0.5f, 0f) : (1f / 3f, 1f / 3f, 1f / 3f);
                var (i, j, m) = (k % 3, (k + 1) % 3, (k + 2) % 3);
                var p = triangles[t + i].P * a + triangles[t + j].P * b + triangles[t + m].P * c;
                var n = triangles[t + i].N * a + triangles[t + j].N * b + triangles[t + m].N * c;
                var d = lights.Diffuse(p, Normal(n) * side) - (corner[i] * a + corner[j] * b + corner[m] * c);
                if (MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))) > tolerance)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Which way the faces that can be seen look: along their normals, against them, or both.</summary>
    private static float[] Sides(CullMode cull) => cull switch
    {
        CullMode.Off => [1f, -1f],
        CullMode.Front => [-1f],
        _ => [1f],
    };

    private static Vector3 Normal(Vector3 n) => n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;

    /// <summary>
    /// The triangles after cutting by planes <paramref name="cell"/> apart on each axis, only within the lamps' reach
    /// (beyond it the light is a straight function of the position), or null past <paramref name="cap"/> of them.
    /// </summary>
    private static List<Vertex>? Cut(Vertex[] world, int[] indices, float cell, Vector4[] lamps, int cap)
    {
        var output = new List<Vertex>();
        var pieces = new List<List<Vertex>>();
        var next = new List<List<Vertex>>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            pieces.Clear();
            pieces.Add([world[indices[t]], world[indices[t + 1]], world[indices[t + 2]]]);
            if (float.IsFinite(cell))
            {
                for (var axis = 0; axis < 3; axis++)
                {
                    next.Clear();
                    foreach (var piece in pieces)
                    {
                        Slice(piece, axis, cell, lamps, next);
                    }
                    (pieces, next) = (next, pieces);
                }
            }
            foreach (var piece in pieces)
            {
                for (var k = 1; k + 1 < piece.Count; k++)
                {
                    output.Add(piece[0]);
                    output.Add(piece[k]);
                    output.Add(piece[k + 1]);
                }
            }
            if (output.Count / 3 > cap)
            {
                return null;
            }
        }
        return output;
    }

    /// <summary>Cuts a convex polygon by the planes across <paramref name="axis"/> that pass through it.</summary>
    private static void Slice(List<Vertex> polygon, int axis, float cell, Vector4[] lamps, List<List<Vertex>> into)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var v in polygon)
        {
            min = MathF.Min(min, v.P[axis]);
            max = MathF.Max(max, v.P[axis]);
        }
        var rest = polygon;
        for (var k = MathF.Floor(min / cell) + 1f; k * cell < max; k++)
        {
            var plane = k * cell;
            if (!InReach(lamps, axis, plane, cell))
            {
                continue;
            }
            var below = new List<Vertex>();
            var above = new List<Vertex>();
            for (var i = 0; i < rest.Count; i++)
            {
                var a = rest[i];
                var b = rest[(i + 1) % rest.Count];
                float da = a.P[axis] - plane, db = b.P[axis] - plane;
                if (da <= 0f)
                {
                    below.Add(a);
                }
                if (da >= 0f)
                {
                    above.Add(a);
                }
                if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
                {
                    var x = Cross(a, b, axis, plane);
                    below.Add(x);
                    above.Add(x);
                }
            }
            if (below.Count >= 3)
            {
                into.Add(below);
            }
            rest = above;
        }
        if (rest.Count >= 3)
        {
            into.Add(rest);
        }
    }

    /// <summary>Whether a plane across <paramref name="axis"/> passes within a cell of some lamp's reach.</summary>
    private static bool InReach(Vector4[] lamps, int axis, float plane, float cell)
    {
        foreach (var lamp in lamps)
        {
            if (MathF.Abs(plane - new Vector3(lamp.X, lamp.Y, lamp.Z)[axis]) < lamp.W + cell)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Where edge a–b crosses the plane. Worked out from the edge's ends in one fixed order, so the triangle on either
    /// side of a shared edge gets the same point to the last bit.
    /// </summary>
    private static Vertex Cross(Vertex a, Vertex b, int axis, float plane)
    {
        if (Before(b.P, a.P))
        {
            (a, b) = (b, a);
        }
        var t = (plane - a.P[axis]) / (b.P[axis] - a.P[axis]);
        var p = Vector3.Lerp(a.P, b.P, t);
        p[axis] = plane;
        return new Vertex(p, Vector3.Lerp(a.N, b.N, t), Vector2.Lerp(a.Uv, b.Uv, t), Color.Lerp(a.C, b.C, t));
    }

    private static bool Before(Vector3 a, Vector3 b) => a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

    private static Mesh? Build(List<Vertex> triangles, BakedLook look, BakeLights lights)
    {
        var sides = Sides(look.Cull);
        var index = new Dictionary<(Vertex, float), int>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        foreach (var side in sides)
        {
            for (var t = 0; t < triangles.Count; t += 3)
            {
                // The faces drawn from behind wind the other way, so that culling back faces keeps them.
                var order = side > 0f ? (0, 1, 2) : (0, 2, 1);
                foreach (var k in (ReadOnlySpan<int>)[order.Item1, order.Item2, order.Item3])
                {
                    var v = triangles[t + k];
                    if (!index.TryGetValue((v, side), out var at))
                    {
                        at = vertices.Count;
                        index[(v, side)] = at;
                        var n = Normal(v.N) * side;
                        var light = lights.Diffuse(v.P, n) / Scale;
                        vertices.Add(v.P);
                        normals.Add(look.ViewTerms(v.P, n, lights));
                        uv.Add(v.Uv);
                        colors.Add(new Color(Math.Clamp(v.C.R * light.X, 0f, 1f), Math.Clamp(v.C.G * light.Y, 0f, 1f),
                            Math.Clamp(v.C.B * light.Z, 0f, 1f), v.C.A));
                    }
                    indices.Add(at);
                }
            }
        }
        if (vertices.Count > Mesh.MaxVertices)
        {
            return null;
        }
        var mesh = new Mesh("baked");
        mesh.Set([.. vertices], [.. indices], [.. normals], [.. uv], [.. colors]);
        return mesh;
    }

    private readonly record struct Vertex(Vector3 P, Vector3 N, Vector2 Uv, Color C);
}
