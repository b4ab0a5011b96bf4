namespace PinDuel.Engine.Rendering;

/// <summary>
/// What one camera draws this frame, in order: by render queue; opaque things front to back, transparent
/// things (queue ≥ 2500) by sorting order, then back to front.
/// </summary>
public static class RenderList
{
    public static List<DrawItem> Build(RenderView view)
    {
        var items = new List<DrawItem>();
        var mask = view.Camera.CullingMask;
        foreach (var r in Renderer.AllRenderers.ToArray())
        {
            if (!r.IsActiveAndEnabled || (mask & (1 << (r.GameObject.Layer & 31))) == 0)
            {
                continue;
            }
            r.Collect(view, items);
        }
        var order = new List<(DrawItem Item, int Index)>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            order.Add((items[i], i));
        }
        order.Sort(static (a, b) =>
        {
            var qa = a.Item.Material.RenderQueue;
            var qb = b.Item.Material.RenderQueue;
            if (qa != qb)
            {
                return qa.CompareTo(qb);
            }
            int c;
            if (qa >= RenderQueue.TransparentThreshold)
            {
                c = a.Item.SortingOrder.CompareTo(b.Item.SortingOrder);
                if (c == 0)
                {
                    c = b.Item.Depth.CompareTo(a.Item.Depth);
                }
            }
            else
            {
                c = a.Item.Depth.CompareTo(b.Item.Depth);
            }
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        return [.. order.Select(o => o.Item)];
    }
}
