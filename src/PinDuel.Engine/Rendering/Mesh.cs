using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// Triangles made in code. Triangle (a, b, c) faces the side that <c>Vector3.Cross(b - a, c - a)</c> points to;
/// back faces are culled unless the material says otherwise. Normals, uvs and colours are per vertex;
/// uv v grows upwards (v = 1 is the top row of a texture).
/// </summary>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh may have (indices are 16-bit on the GPU).</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[]? _colors;
    private int[] _indices = [];

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; MarkChanged(); }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value; MarkChanged(); }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value; MarkChanged(); }
    }

    /// <summary>Per-vertex colours multiplied into the material colour; null means white.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set { _colors = value; MarkChanged(); }
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices
    {
        get => _indices;
        set { _indices = value; MarkChanged(); }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    public Bounds Bounds { get; private set; }

    /// <summary>Meshes rebuilt every frame (trails, particles) say so, so the GPU copy is updated in place.</summary>
    public bool IsDynamic { get; set; }

    /// <summary>Bumped on every change; the window host re-uploads when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Sets all vertex data at once (missing normals are computed, missing uvs are zero).</summary>
    public void Set(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        _vertices = vertices;
        _indices = indices;
        _uv = uv ?? new Vector2[vertices.Length];
        _colors = colors;
        if (normals is null)
        {
            _normals = new Vector3[vertices.Length];
            RecalculateNormals();
        }
        else
        {
            _normals = normals;
        }
        MarkChanged();
    }

    /// <summary>Call after writing into the arrays in place.</summary>
    public void MarkChanged()
    {
        Bounds = Bounds.FromPoints(_vertices);
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length)
        {
            _normals = new Vector3[_vertices.Length];
        }
        Array.Clear(_normals);
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            if ((uint)a >= (uint)_vertices.Length || (uint)b >= (uint)_vertices.Length || (uint)c >= (uint)_vertices.Length)
            {
                continue;
            }
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        for (var i = 0; i < _normals.Length; i++)
        {
            _normals[i] = _normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(_normals[i]) : Vector3.UnitY;
        }
        MarkChanged();
    }

    /// <summary>Why the mesh cannot be drawn, or null when it can.</summary>
    public string? Validate()
    {
        var n = _vertices.Length;
        if (n > MaxVertices)
        {
            return $"{Name}: {n} vertices, at most {MaxVertices} are allowed";
        }
        if (_normals.Length != n || _uv.Length != n || (_colors is not null && _colors.Length != n))
        {
            return $"{Name}: normals, uvs and colours must have one entry per vertex";
        }
        if (_indices.Length % 3 != 0)
        {
            return $"{Name}: the index count is not a multiple of three";
        }
        foreach (var i in _indices)
        {
            if (i < 0 || i >= n)
            {
                return $"{Name}: index {i} is outside the {n} vertices";
            }
        }
        return null;
    }
}
