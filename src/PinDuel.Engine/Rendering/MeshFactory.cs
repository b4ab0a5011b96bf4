using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// Meshes made in code. All are centred on the origin unless stated; uvs run left to right and bottom to top as
/// seen from the front of each face.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box with flat faces; each face carries the whole texture.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var b = new Builder();
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        return b.ToMesh(name);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A UV sphere: <paramref name="segments"/> around the equator, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16, string name = "sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2f * MathF.PI * j / segments;
                var n = i == 0 ? Vector3.UnitY : i == rings ? -Vector3.UnitY
                    : new Vector3(-MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                b.Vertex(n * radius, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }
        var row = segments + 1;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                int a = i * row + j, c = (i + 1) * row + j;
                b.QuadFacingOut(a, a + 1, c + 1, c, Vector3.Zero);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// Revolves a profile of (radius, height) points, listed from bottom to top, around the y axis. Where the
    /// profile bends by more than <paramref name="creaseDegrees"/> the normals split, so rims stay crisp.
    /// Ends with a non-zero radius are closed with flat caps.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 32, float creaseDegrees = 50f, bool caps = true, string name = "lathe")
    {
        if (profile.Count < 2)
        {
            throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        }
        segments = Math.Max(3, segments);
        var b = new Builder();
        var count = profile.Count;
        var segNormals = new Vector2[count - 1];
        var lengths = new float[count];
        for (var i = 0; i < count - 1; i++)
        {
            var d = profile[i + 1] - profile[i];
            var n = new Vector2(d.Y, -d.X);
            segNormals[i] = n.LengthSquared() > 1e-20f ? Vector2.Normalize(n) : Vector2.UnitX;
            lengths[i + 1] = lengths[i] + d.Length();
        }
        var total = MathF.Max(lengths[^1], 1e-6f);
        var cosCrease = MathF.Cos(creaseDegrees * MathUtil.Deg2Rad);
        var ringIn = new int[count];
        var ringOut = new int[count];
        for (var i = 0; i < count; i++)
        {
            var v = lengths[i] / total;
            if (i == 0)
            {
                ringIn[i] = ringOut[i] = Ring(b, profile[i], segNormals[0], v, segments);
            }
            else if (i == count - 1)
            {
                ringIn[i] = ringOut[i] = Ring(b, profile[i], segNormals[i - 1], v, segments);
            }
            else if (Vector2.Dot(segNormals[i - 1], segNormals[i]) < cosCrease)
            {
                ringIn[i] = Ring(b, profile[i], segNormals[i - 1], v, segments);
                ringOut[i] = Ring(b, profile[i], segNormals[i], v, segments);
            }
            else
            {
                var n = segNormals[i - 1] + segNormals[i];
                ringIn[i] = ringOut[i] = Ring(b, profile[i], n.LengthSquared() > 1e-20f ? Vector2.Normalize(n) : segNormals[i], v, segments);
            }
        }
        for (var i = 0; i < count - 1; i++)
        {
            int lo = ringOut[i], hi = ringIn[i + 1];
            for (var j = 0; j < segments; j++)
            {
                var phi = 2f * MathF.PI * (j + 0.5f) / segments;
                var outward = new Vector3(-MathF.Sin(phi) * segNormals[i].X, segNormals[i].Y, MathF.Cos(phi) * segNormals[i].X);
                b.QuadFacing(lo + j, lo + j + 1, hi + j + 1, hi + j, outward, null);
            }
        }
        if (caps)
        {
            if (profile[0].X > 1e-6f)
            {
                Cap(b, profile[0], -1f, segments);
            }
            if (profile[^1].X > 1e-6f)
            {
                Cap(b, profile[^1], 1f, segments);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A closed cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32, string name = "cylinder") =>
        Lathe([new Vector2(radius, -height * 0.5f), new Vector2(radius, height * 0.5f)], segments, 50f, true, name);

    /// <summary>A quad in the xy plane facing −z (towards a camera that looks down +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "quad")
    {
        var b = new Builder();
        Face(b, -Vector3.UnitZ, Vector3.UnitY, new Vector3(width * 0.5f, height * 0.5f, 0f));
        return b.ToMesh(name);
    }

    /// <summary>A flat grid in the xz plane facing +y; u runs along +x and v along +z.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int cellsX = 1, int cellsZ = 1, string name = "plane")
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        if ((cellsX + 1) * (cellsZ + 1) > Mesh.MaxVertices)
        {
            throw new ArgumentException("Too many cells for one mesh.");
        }
        var b = new Builder();
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var row = cellsX + 1;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var a = z * row + x;
                b.QuadFacing(a, a + 1, a + row + 1, a + row, Vector3.UnitY, null);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A flat disc in the xz plane facing +y; uvs map the unit square onto it.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32, string name = "disc") =>
        Arc(0f, radius, 0f, 360f, segments, name);

    /// <summary>
    /// A flat ring sector in the xz plane facing +y, from <paramref name="startDegrees"/> to <paramref name="endDegrees"/>
    /// measured from +z towards +x. Uvs map the unit square over the outer circle.
    /// </summary>
    public static Mesh Arc(float innerRadius, float outerRadius, float startDegrees, float endDegrees, int segments = 32, string name = "arc")
    {
        segments = Math.Max(1, segments);
        var b = new Builder();
        for (var j = 0; j <= segments; j++)
        {
            var a = (startDegrees + (endDegrees - startDegrees) * j / segments) * MathUtil.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            foreach (var r in (ReadOnlySpan<float>)[innerRadius, outerRadius])
            {
                var p = dir * r;
                b.Vertex(p, Vector3.UnitY, new Vector2(0.5f + p.X / (2 * outerRadius), 0.5f + p.Z / (2 * outerRadius)));
            }
        }
        for (var j = 0; j < segments; j++)
        {
            var i = j * 2;
            b.QuadFacing(i, i + 1, i + 3, i + 2, Vector3.UnitY, null);
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// Rebuilds <paramref name="target"/> as a ribbon through <paramref name="points"/>: each point gets its width
    /// and colour, u runs along the ribbon by <paramref name="u"/> (or 0→1 by length when null), v across it.
    /// The ribbon turns its face to <paramref name="normal"/> when given, else towards <paramref name="viewPoint"/>.
    /// </summary>
    public static void BuildStrip(Mesh target, IReadOnlyList<Vector3> points, Func<int, float> width, Func<int, Color> color,
        Vector3? normal, Vector3 viewPoint, IReadOnlyList<float>? u = null)
    {
        var n = points.Count;
        if (n < 2)
        {
            target.Set([], [], [], [], []);
            return;
        }
        var verts = new Vector3[n * 2];
        var norms = new Vector3[n * 2];
        var uvs = new Vector2[n * 2];
        var cols = new Color[n * 2];
        var lengths = new float[n];
        for (var i = 1; i < n; i++)
        {
            lengths[i] = lengths[i - 1] + Vector3.Distance(points[i], points[i - 1]);
        }
        var total = MathF.Max(lengths[^1], 1e-6f);
        var lastSide = Vector3.UnitX;
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var t = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            t = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitZ;
            var f = normal ?? viewPoint - p;
            f = f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
            var side = Vector3.Cross(t, f);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            var half = width(i) * 0.5f;
            var uu = u is null ? lengths[i] / total : u[i];
            var c = color(i);
            verts[i * 2] = p - side * half;
            verts[i * 2 + 1] = p + side * half;
            norms[i * 2] = norms[i * 2 + 1] = f;
            uvs[i * 2] = new Vector2(uu, 0);
            uvs[i * 2 + 1] = new Vector2(uu, 1);
            cols[i * 2] = cols[i * 2 + 1] = c;
        }
        var idx = new int[(n - 1) * 6];
        for (var i = 0; i < n - 1; i++)
        {
            int a = i * 2, k = i * 6;
            var facing = norms[a];
            var flip = Vector3.Dot(Vector3.Cross(verts[a + 2] - verts[a], verts[a + 1] - verts[a]), facing) < 0;
            idx[k] = a;
            idx[k + 1] = flip ? a + 1 : a + 2;
            idx[k + 2] = flip ? a + 2 : a + 1;
            idx[k + 3] = a + 1;
            idx[k + 4] = flip ? a + 3 : a + 2;
            idx[k + 5] = flip ? a + 2 : a + 3;
        }
        target.IsDynamic = true;
        target.Set(verts, idx, norms, uvs, cols);
    }

    private static void Face(Builder b, Vector3 normal, Vector3 up, Vector3 half)
    {
        var right = Vector3.Cross(normal, up);
        var c = normal * Vector3.Abs(normal * half).Length();
        var r = right * Vector3.Abs(right * half).Length();
        var u = up * Vector3.Abs(up * half).Length();
        var i = b.Vertex(c - r - u, normal, new Vector2(0, 0));
        b.Vertex(c + r - u, normal, new Vector2(1, 0));
        b.Vertex(c + r + u, normal, new Vector2(1, 1));
        b.Vertex(c - r + u, normal, new Vector2(0, 1));
        b.QuadFacing(i, i + 1, i + 2, i + 3, normal, null);
    }

    private static int Ring(Builder b, Vector2 point, Vector2 normal2, float v, int segments)
    {
        var first = b.Count;
        for (var j = 0; j <= segments; j++)
        {
            var phi = 2f * MathF.PI * j / segments;
            float s = -MathF.Sin(phi), c = MathF.Cos(phi);
            b.Vertex(new Vector3(s * point.X, point.Y, c * point.X), new Vector3(s * normal2.X, normal2.Y, c * normal2.X), new Vector2((float)j / segments, v));
        }
        return first;
    }

    private static void Cap(Builder b, Vector2 rim, float side, int segments)
    {
        var n = new Vector3(0, side, 0);
        var centre = b.Vertex(new Vector3(0, rim.Y, 0), n, new Vector2(0.5f, 0.5f));
        var first = b.Count;
        for (var j = 0; j <= segments; j++)
        {
            var phi = 2f * MathF.PI * j / segments;
            float s = -MathF.Sin(phi), c = MathF.Cos(phi);
            b.Vertex(new Vector3(s * rim.X, rim.Y, c * rim.X), n, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
        }
        for (var j = 0; j < segments; j++)
        {
            b.Triangle(centre, first + j, first + j + 1, n);
        }
    }

    /// <summary>Collects vertices and triangles, turning each triangle to the side it should face.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>Adds a triangle facing <paramref name="facing"/>; a triangle with no area is left out.</summary>
        public void Triangle(int a, int b, int c, Vector3 facing)
        {
            var ab = _positions[b] - _positions[a];
            var ac = _positions[c] - _positions[a];
            var cross = Vector3.Cross(ab, ac);
            // Slivers where two corners meet (poles, the axis of a lathe) are left out.
            if (cross.LengthSquared() <= 1e-10f * ab.LengthSquared() * ac.LengthSquared() || cross.LengthSquared() < 1e-30f)
            {
                return;
            }
            _indices.Add(a);
            if (Vector3.Dot(cross, facing) >= 0)
            {
                _indices.Add(b);
                _indices.Add(c);
            }
            else
            {
                _indices.Add(c);
                _indices.Add(b);
            }
        }

        /// <summary>Two triangles a-b-c and a-c-d facing a direction (or away from <paramref name="from"/> when given).</summary>
        public void QuadFacing(int a, int b, int c, int d, Vector3 facing, Vector3? from)
        {
            if (from is { } origin)
            {
                facing = (_positions[a] + _positions[b] + _positions[c] + _positions[d]) * 0.25f - origin;
                if (facing.LengthSquared() < 1e-20f)
                {
                    facing = _normals[a] + _normals[c];
                }
            }
            Triangle(a, b, c, facing);
            Triangle(a, c, d, facing);
        }

        /// <summary>A quad on a closed surface around <paramref name="centre"/>: its triangles face away from it.</summary>
        public void QuadFacingOut(int a, int b, int c, int d, Vector3 centre) => QuadFacing(a, b, c, d, Vector3.Zero, centre);

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name);
            m.Set([.. _positions], [.. _indices], [.. _normals], [.. _uvs]);
            return m;
        }
    }
}
