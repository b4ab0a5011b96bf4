/*
 * Builds a closed half-cylinder mesh. HalfCylinder fills four parallel lists through two local
 * helpers: Vertex appends a point and returns its index, and Triangle puts three such indices in
 * the right order. The curved side, the two end caps and the flat underside follow in turn, each
 * with vertices of its own so that their normals stay separate, and the lists reach the Mesh in
 * one call at the end.
 */
using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Menus;

/// <summary>The rounded lid shape the engine's mesh factory has no call for.</summary>
public static class ChestMeshes
{
    /// <summary>
    /// Half a cylinder lying along x: flat side down at y = 0, curved side up to <paramref name="radius"/>,
    /// closed at both ends and underneath.
    /// </summary>
    public static Mesh HalfCylinder(float radius, float length, int segments = 20, string name = "half-cylinder")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        float hx = length * 0.5f;

        // Adds to three lists at once, so one index means the same vertex in each; adding to one
        // list alone would shift the others.
        int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        // Swaps two corners when the triangle's cross product points away from facing, so callers
        // need not care about order. The same centre-and-rim order is kept on the cap at -x and
        // swapped on the one at +x.
        void Triangle(int a, int b, int c, Vector3 facing)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(cross, facing) >= 0)
                indices.AddRange([a, b, c]);
            else
                indices.AddRange([a, c, b]);
        }

        // The angle runs from 0 at z = radius, over the top, to π at z = -radius. Neighbouring
        // strips repeat their shared edge with the same radial normal, so the curve shades
        // smoothly.
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
            var n0 = new Vector3(0, MathF.Sin(a0), MathF.Cos(a0));
            var n1 = new Vector3(0, MathF.Sin(a1), MathF.Cos(a1));
            int p0 = Vertex(new Vector3(-hx, 0, 0) + n0 * radius, n0, new Vector2(0, i / (float)segments));
            int p1 = Vertex(new Vector3(hx, 0, 0) + n0 * radius, n0, new Vector2(1, i / (float)segments));
            int p2 = Vertex(new Vector3(hx, 0, 0) + n1 * radius, n1, new Vector2(1, (i + 1) / (float)segments));
            int p3 = Vertex(new Vector3(-hx, 0, 0) + n1 * radius, n1, new Vector2(0, (i + 1) / (float)segments));
            var out_ = n0 + n1;
            Triangle(p0, p1, p2, out_);
            Triangle(p0, p2, p3, out_);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0, 0);
            int centre = Vertex(new Vector3(side * hx, 0, 0), n, new Vector2(0.5f, 0f));
            int first = positions.Count;
            // An arc of n strips has n + 1 rim points: 21 for the default 20.
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.PI * i / segments;
                Vertex(new Vector3(side * hx, MathF.Sin(a) * radius, MathF.Cos(a) * radius), n,
                    new Vector2(0.5f + 0.5f * MathF.Cos(a), MathF.Sin(a)));
            }
            for (int i = 0; i < segments; i++)
                Triangle(centre, first + i, first + i + 1, n);
        }
        var down = -Vector3.UnitY;
        int b0 = Vertex(new Vector3(-hx, 0, -radius), down, new Vector2(0, 0));
        int b1 = Vertex(new Vector3(hx, 0, -radius), down, new Vector2(1, 0));
        int b2 = Vertex(new Vector3(hx, 0, radius), down, new Vector2(1, 1));
        int b3 = Vertex(new Vector3(-hx, 0, radius), down, new Vector2(0, 1));
        Triangle(b0, b1, b2, down);
        Triangle(b0, b2, b3, down);

        var mesh = new Mesh(name);
        mesh.Set([.. positions], [.. indices], [.. normals], [.. uvs]);
        return mesh;
    }
}
