using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>The lane's own meshes, built in code: gutters, pins, the gauge, the target segments, sling and trail grids.</summary>
public static class LaneMeshes
{
    /// <summary>Around a pin: as many sides as its silhouette needs up close.</summary>
    public const int PinSegments = 28;

    /// <summary>Around a pin seen from afar (the length of the lane): fewer sides than a pixel would show.</summary>
    public const int FarPinSegments = 10;

    /// <summary>
    /// A pin with its origin at the centre of mass, <paramref name="centreOfMass"/> above the base, of
    /// <paramref name="segments"/> sides (every row of its profile kept, so its texture sits the same).
    /// </summary>
    public static Mesh Pin(float centreOfMass, int segments = PinSegments)
    {
        var profile = PinProfile.Points.Select(p => new Vector2(p.X, p.Y - centreOfMass)).ToList();
        return MeshFactory.Lathe(profile, segments, 60f, true, segments == PinSegments ? "pin" : "far pin");
    }

    /// <summary>A rounded trough along +z: <paramref name="width"/> across, <paramref name="depth"/> deep, its rim at y = 0.</summary>
    /// <summary>
    /// Rows <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of the flat grid
    /// <c>MeshFactory.Plane(width, depth, cellsX, cellsZ)</c>, with its very vertices: runs of one grid meet without
    /// a seam.
    /// </summary>
    public static Mesh PlaneRows(float width, float depth, int cellsX, int cellsZ, int first, int count)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var z = first; z <= first + count; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                verts.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth));
                uvs.Add(new Vector2(u, v));
            }
        }
        var row = cellsX + 1;
        var indices = new List<int>();
        for (var z = 0; z < count; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var a = z * row + x;
                indices.AddRange([a, a + row + 1, a + 1, a, a + row, a + row + 1]);
            }
        }
        var mesh = new Mesh("plane rows");
        mesh.Set([.. verts], [.. indices], [.. Enumerable.Repeat(Vector3.UnitY, verts.Count)], [.. uvs]);
        return mesh;
    }

    public static Mesh Gutter(float width, float depth, float length, int around = 12)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var i = 0; i <= around; i++)
        {
            var a = MathF.PI * i / around;
            var x = -MathF.Cos(a) * width * 0.5f;
            var y = -MathF.Sin(a) * depth;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(a) / (width * 0.5f), MathF.Sin(a) / depth, 0f));
            foreach (var z in (ReadOnlySpan<float>)[0f, length])
            {
                verts.Add(new Vector3(x, y, z));
                normals.Add(n);
                uvs.Add(new Vector2((float)i / around, z / length));
            }
        }
        var indices = new List<int>();
        for (var i = 0; i < around; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            indices.AddRange([a, c, b, b, c, d]);
        }
        var mesh = new Mesh("gutter");
        mesh.Set([.. verts], [.. indices], [.. normals], [.. uvs]);
        return mesh;
    }

    /// <summary>
    /// A flat grid of <paramref name="columns"/> × <paramref name="rows"/> vertices in the order the sling and the trail
    /// fill them (row by row); uv u across, v along.
    /// </summary>
    public static Mesh Grid(int columns, int rows, string name)
    {
        var verts = new Vector3[columns * rows];
        var uvs = new Vector2[verts.Length];
        var normals = new Vector3[verts.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            var u = i % columns / (float)(columns - 1);
            var v = i / columns / (float)(rows - 1);
            verts[i] = new Vector3(u - 0.5f, 0f, v);
            uvs[i] = new Vector2(u, v);
            normals[i] = Vector3.UnitY;
        }
        var indices = new List<int>();
        for (var r = 0; r < rows - 1; r++)
        {
            for (var c = 0; c < columns - 1; c++)
            {
                var a = r * columns + c;
                indices.AddRange([a, a + columns, a + 1, a + 1, a + columns, a + columns + 1]);
            }
        }
        var mesh = new Mesh(name) { IsDynamic = true };
        mesh.Set(verts, [.. indices], normals, uvs);
        return mesh;
    }

    /// <summary>A flat shape in the xy plane facing −z (towards a camera looking down +z) from a closed outline.</summary>
    public static Mesh Flat(IReadOnlyList<Vector2> outline, string name)
    {
        var verts = new Vector3[outline.Count + 1];
        var uvs = new Vector2[verts.Length];
        var normals = new Vector3[verts.Length];
        var centre = Vector2.Zero;
        foreach (var p in outline)
        {
            centre += p;
        }
        centre /= outline.Count;
        verts[0] = new Vector3(centre, 0f);
        for (var i = 0; i < outline.Count; i++)
        {
            verts[i + 1] = new Vector3(outline[i], 0f);
        }
        var min = new Vector2(outline.Min(p => p.X), outline.Min(p => p.Y));
        var size = new Vector2(outline.Max(p => p.X), outline.Max(p => p.Y)) - min;
        for (var i = 0; i < verts.Length; i++)
        {
            uvs[i] = (new Vector2(verts[i].X, verts[i].Y) - min) / Vector2.Max(size, new Vector2(1e-6f));
            normals[i] = -Vector3.UnitZ;
        }
        var indices = new List<int>();
        for (var i = 0; i < outline.Count; i++)
        {
            int a = i + 1, b = (i + 1) % outline.Count + 1;
            indices.AddRange([0, a, b]);
        }
        var mesh = new Mesh(name);
        mesh.Set(verts, [.. indices], normals, uvs);
        FaceCamera(mesh);
        return mesh;
    }

    /// <summary>A ring sector in the xy plane facing −z, angles from +y towards +x.</summary>
    public static Mesh FlatArc(float inner, float outer, float fromDegrees, float toDegrees, int segments, string name)
    {
        var outline = new List<Vector2>();
        for (var i = 0; i <= segments; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
            outline.Add(new Vector2(MathF.Sin(a), MathF.Cos(a)) * outer);
        }
        for (var i = segments; i >= 0; i--)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
            outline.Add(new Vector2(MathF.Sin(a), MathF.Cos(a)) * inner);
        }
        var verts = outline.Select(p => new Vector3(p, 0f)).ToArray();
        var normals = Enumerable.Repeat(-Vector3.UnitZ, verts.Length).ToArray();
        var uvs = new Vector2[verts.Length];
        var count = segments + 1;
        for (var i = 0; i < count; i++)
        {
            uvs[i] = new Vector2(i / (float)segments, 1f);
            uvs[verts.Length - 1 - i] = new Vector2(i / (float)segments, 0f);
        }
        var indices = new List<int>();
        for (var i = 0; i < segments; i++)
        {
            int o0 = i, o1 = i + 1, i0 = verts.Length - 1 - i, i1 = verts.Length - 2 - i;
            indices.AddRange([o0, o1, i0, o1, i1, i0]);
        }
        var mesh = new Mesh(name);
        mesh.Set(verts, [.. indices], normals, uvs);
        FaceCamera(mesh);
        return mesh;
    }

    /// <summary>A flat ring in the xy plane facing −z.</summary>
    public static Mesh Ring(float inner, float outer, int segments, string name) => FlatArc(inner, outer, 0f, 360f, segments, name);

    // Winds every triangle so that its front faces −z.
    private static void FaceCamera(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var n = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            if (n.Z > 0f)
            {
                (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
            }
        }
        mesh.Set(v, idx, mesh.Normals, mesh.Uv);
    }
}
