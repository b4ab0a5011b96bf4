namespace PinDuel.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A coarser copy of <see cref="Mesh"/> (the same shape and texture layout, fewer triangles), drawn instead while the
    /// mesh shows smaller than <see cref="CoarseBelowPixels"/> where every triangle costs the processor (see
    /// <see cref="Graphics.UsesCoarseMeshes"/>); null: always the mesh. Set it with the mesh it copies.
    /// </summary>
    public Mesh? CoarseMesh { get; set; }

    /// <summary>The size on screen, in pixels (the larger of its box's width and height), below which <see cref="CoarseMesh"/> is drawn.</summary>
    public float CoarseBelowPixels { get; set; } = 64f;

    /// <summary>The mesh's box in world space.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    public override void Collect(RenderView view, List<DrawItem> items)
    {
        if (Mesh is null || Mesh.VertexCount == 0)
        {
            return;
        }
        var model = Transform.LocalToWorldMatrix;
        var depth = view.DepthOf(Mesh.Bounds.Transformed(model).Center);
        foreach (var m in Materials)
        {
            items.Add(new DrawItem(Mesh, m, model, depth, SortingOrder, this));
        }
    }
}
