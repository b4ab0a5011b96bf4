namespace PinDuel.Engine.Rendering;

/// <summary>Something drawn in the 3D scene with one or more materials (each material draws it once, in order).</summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> Live = [];
    private readonly List<Material> _materials = [];

    static Renderer() => EngineSystems.OnReset += Live.Clear;

    public Material? Material
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set
        {
            if (value is null)
            {
                _materials.Clear();
            }
            else if (_materials.Count == 0)
            {
                _materials.Add(value);
            }
            else
            {
                _materials[0] = value;
            }
        }
    }

    /// <summary>All materials; extra ones draw the same geometry again (outlines, glows).</summary>
    public List<Material> Materials => _materials;

    /// <summary>Among transparent things in the same queue, lower orders draw first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Kept for the game's quality switches; the window host draws blob shadows, not cast shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> AllRenderers => Live;

    /// <summary>Adds what this renderer draws for a view; headless tests may call it to see the geometry.</summary>
    public abstract void Collect(RenderView view, List<DrawItem> items);

    protected internal sealed override void OnEnable() => Live.Add(this);

    protected internal sealed override void OnDisable() => Live.Remove(this);
}
