using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// A ribbon through a list of points with a width and colour from start to end. Scroll its texture with the
/// material's offset (<c>SetTextureOffset("_MainTex", …)</c>). Uses a "Transparent" material unless given one.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> _positions = [];
    private readonly Mesh _mesh = new("line") { IsDynamic = true };

    /// <summary>Points are in world space, or in the object's space when false.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Optional width factor over the line's length (0 at the start, 1 at the end).</summary>
    public Curve? WidthCurve { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Overrides the start and end colours when set.</summary>
    public Gradient? ColorGradient { get; set; }

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    public float TileLength { get; set; } = 1f;

    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    /// <summary>With <see cref="LineAlignment.Normal"/>: the direction the ribbon faces (in the points' space).</summary>
    public Vector3 Normal { get; set; } = Vector3.UnitY;

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            while (_positions.Count > value)
            {
                _positions.RemoveAt(_positions.Count - 1);
            }
            while (_positions.Count < value)
            {
                _positions.Add(_positions.Count > 0 ? _positions[^1] : Vector3.Zero);
            }
        }
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    /// <summary>Width at a fraction 0..1 of the line.</summary>
    public float WidthAt(float t) =>
        (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier * (WidthCurve?.Evaluate(t) ?? 1f);

    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    /// <summary>The ribbon in world space as seen from a point (the camera's position).</summary>
    public Mesh BuildMesh(Vector3 viewPoint)
    {
        var n = _positions.Count;
        var world = new Vector3[n];
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < n; i++)
        {
            world[i] = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
        }
        var along = new float[n];
        for (var i = 1; i < n; i++)
        {
            along[i] = along[i - 1] + Vector3.Distance(world[i], world[i - 1]);
        }
        var total = n > 0 ? MathF.Max(along[^1], 1e-6f) : 1f;
        var u = new float[n];
        for (var i = 0; i < n; i++)
        {
            u[i] = TextureMode == LineTextureMode.Tile ? along[i] / MathF.Max(TileLength, 1e-6f) : along[i] / total;
        }
        Vector3? normal = Alignment == LineAlignment.Normal
            ? (UseWorldSpace ? Normal : Vector3.TransformNormal(Normal, m))
            : null;
        MeshFactory.BuildStrip(_mesh, world, i => WidthAt(along[i] / total), i => ColorAt(along[i] / total), normal, viewPoint, u);
        return _mesh;
    }

    public override void Collect(RenderView view, List<DrawItem> items)
    {
        if (_positions.Count < 2)
        {
            return;
        }
        var mesh = BuildMesh(view.Position);
        var depth = view.DepthOf(mesh.Bounds.Center);
        foreach (var mat in Materials)
        {
            items.Add(new DrawItem(mesh, mat, Matrix4x4.Identity, depth, SortingOrder, this));
        }
    }

    protected internal override void Awake() => Material ??= new Material("Transparent", "line");
}
