namespace PinDuel.Engine.Rendering;

/// <summary>
/// What one camera draws this frame, in order: by render queue; opaque things front to back, transparent
/// things (queue ≥ 2500) by sorting order, then back to front.
/// </summary>
public static class RenderList
{
    // Scratch kept between frames so building the list allocates nothing once warm.
    [ThreadStatic]
    private static List<Renderer>? _renderers;
    [ThreadStatic]
    private static List<(DrawItem Item, int Index)>? _order;

    public static List<DrawItem> Build(RenderView view) => Build(view, []);

    /// <summary>Builds the list into <paramref name="items"/>, which is cleared first (the window host reuses one).</summary>
    /// <param name="view">The camera's view.</param>
    /// <param name="items">The list to fill.</param>
    /// <returns><paramref name="items"/>.</returns>
    public static List<DrawItem> Build(RenderView view, List<DrawItem> items)
    {
        items.Clear();
        var mask = view.Camera.CullingMask;
        // A copy: collecting may create or destroy renderers.
        var renderers = _renderers ??= [];
        renderers.Clear();
        var all = Renderer.AllRenderers;
        for (var i = 0; i < all.Count; i++)
        {
            renderers.Add(all[i]);
        }
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || (mask & (1 << (r.GameObject.Layer & 31))) == 0)
            {
                continue;
            }
            r.Collect(view, items);
        }
        renderers.Clear();
        var order = _order ??= [];
        order.Clear();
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
        for (var i = 0; i < order.Count; i++)
        {
            items[i] = order[i].Item;
        }
        order.Clear();
        return items;
    }
}
