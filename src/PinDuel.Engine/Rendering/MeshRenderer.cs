namespace PinDuel.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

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
