using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Rendering;

public sealed class MeshTests
{
    private static readonly Vector2[] PinProfile =
        [new(0.03f, 0), new(0.06f, 0.08f), new(0.085f, 0.2f), new(0.05f, 0.4f), new(0.04f, 0.5f), new(0.06f, 0.6f), new(0f, 0.68f)];

    public static TheoryData<string> AllBuilders() => ["box", "sphere", "lathe", "cylinder", "quad", "plane", "disc", "arc"];

    public static TheoryData<string, float> ClosedBuilders() => new()
    {
        { "box", 1.2f * 0.5f * 0.8f },
        { "sphere", 4f / 3f * MathF.PI * 0.125f },
        { "cylinder", MathF.PI * 0.3f * 0.3f * 1.5f },
    };

    private static Mesh Build(string name) => name switch
    {
        "box" => MeshFactory.Box(new Vector3(1.2f, 0.5f, 0.8f)),
        "sphere" => MeshFactory.Sphere(0.5f, 48, 24),
        "lathe" => MeshFactory.Lathe(PinProfile, 24),
        "cylinder" => MeshFactory.Cylinder(0.3f, 1.5f, 48),
        "quad" => MeshFactory.Quad(2, 1),
        "plane" => MeshFactory.Plane(4, 6, 3, 5),
        "disc" => MeshFactory.Disc(0.5f, 24),
        "arc" => MeshFactory.Arc(0.2f, 0.5f, 0, 60, 8),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(AllBuilders))]
    public void Builders_make_valid_meshes_with_unit_normals(string name)
    {
        var mesh = Build(name);

        Assert.Null(mesh.Validate());
        Assert.True(mesh.TriangleCount > 0);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(mesh.Uv, uv => Assert.True(uv.X is >= -1e-5f and <= 1.00001f && uv.Y is >= -1e-5f and <= 1.00001f, $"uv {uv}"));
    }

    [Theory]
    [MemberData(nameof(ClosedBuilders))]
    public void Closed_builders_are_watertight_and_face_outwards(string name, float volume)
    {
        var mesh = Build(name);

        AssertWatertight(mesh);
        Assert.Equal(volume, SignedVolume(mesh), volume * 0.02f);
    }

    [Fact]
    public void Lathe_profile_closes_at_the_axis_and_caps_its_base()
    {
        var mesh = MeshFactory.Lathe(PinProfile, 32);

        AssertWatertight(mesh);
        Assert.True(SignedVolume(mesh) > 0);
        Assert.Equal(0f, mesh.Bounds.Min.Y, 1e-5f);
        Assert.Equal(0.68f, mesh.Bounds.Max.Y, 1e-5f);
        Assert.Equal(0.085f, mesh.Bounds.Max.X, 1e-3f);
        // Every vertex normal points away from the axis or along the caps, never inwards.
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Vertices[i];
            var radial = new Vector3(p.X, 0, p.Z);
            if (radial.Length() > 1e-4f)
            {
                Assert.True(Vector3.Dot(mesh.Normals[i], radial) >= -1e-4f || MathF.Abs(mesh.Normals[i].Y) > 0.99f, $"normal {mesh.Normals[i]} at {p}");
            }
        }
    }

    [Fact]
    public void Lathe_splits_normals_at_a_sharp_rim_only()
    {
        var mesh = MeshFactory.Lathe([new(0.5f, 0), new(0.5f, 1), new(0f, 1.0001f)], 8, caps: false);
        var rim = new Vector3(0, 1, 0.5f);
        var normalsAtRim = Enumerable.Range(0, mesh.VertexCount)
            .Where(i => Vector3.Distance(mesh.Vertices[i], rim) < 1e-4f)
            .Select(i => mesh.Normals[i]).ToList();

        Assert.Contains(normalsAtRim, n => Vector3.Distance(n, Vector3.UnitZ) < 1e-3f);
        Assert.Contains(normalsAtRim, n => Vector3.Distance(n, Vector3.UnitY) < 1e-2f);
    }

    [Fact]
    public void Flat_builders_face_the_documented_side_with_uvs_running_right_and_up()
    {
        var quad = MeshFactory.Quad(2, 1);
        var plane = MeshFactory.Plane(2, 2, 2, 2);

        Assert.All(Faces(quad), f => Assert.True(f.Z < 0));
        Assert.All(Faces(plane), f => Assert.True(f.Y > 0));
        // Seen by a camera looking down +z, +x is to the right: u must grow with x on the quad.
        var left = Array.FindIndex(quad.Vertices, v => v.X < 0 && v.Y < 0);
        var right = Array.FindIndex(quad.Vertices, v => v.X > 0 && v.Y < 0);
        Assert.True(quad.Uv[right].X > quad.Uv[left].X);
    }

    [Fact]
    public void Strips_face_their_normal_and_take_their_widths()
    {
        var mesh = new Mesh();
        var points = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 1) };

        MeshFactory.BuildStrip(mesh, points, i => 0.2f + 0.1f * i, _ => Color.White, Vector3.UnitY, Vector3.Zero);

        Assert.Null(mesh.Validate());
        Assert.Equal(4, mesh.TriangleCount);
        Assert.All(Faces(mesh), f => Assert.True(f.Y > 0));
        for (var i = 0; i < points.Length; i++)
        {
            Assert.Equal(0.2f + 0.1f * i, Vector3.Distance(mesh.Vertices[i * 2], mesh.Vertices[i * 2 + 1]), 1e-4f);
        }
    }

    [Fact]
    public void Validation_catches_bad_indices_and_missing_attributes()
    {
        var mesh = new Mesh("bad");
        mesh.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3]);
        Assert.Contains("index 3", mesh.Validate());

        mesh.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], uv: [Vector2.Zero]);
        Assert.NotNull(mesh.Validate());
    }

    private static IEnumerable<Vector3> Faces(Mesh m)
    {
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            yield return Vector3.Cross(b - a, c - a);
        }
    }

    private static float SignedVolume(Mesh m)
    {
        var v = 0f;
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return v;
    }

    /// <summary>Every edge (by position, seams welded) is used by exactly two triangles, once in each direction.</summary>
    private static void AssertWatertight(Mesh m)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        static Vector3 Key(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = Key(m.Vertices[m.Indices[i + k]]);
                var b = Key(m.Vertices[m.Indices[i + (k + 1) % 3]]);
                if (a == b)
                {
                    continue;
                }
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
        {
            Assert.True(count == 1 && edges.GetValueOrDefault((b, a)) == 1, $"edge {a}->{b} used {count} times, reverse {edges.GetValueOrDefault((b, a))}");
        }
    }
}
