using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// A soft round shadow on the floor under its object: a flat quad at <see cref="FloorHeight"/> with a radial
/// texture that grows and fades as the object rises. Cheaper and softer than real shadows.
/// </summary>
public sealed class BlobShadow : Renderer
{
    private static Mesh? _quad;

    /// <summary>Diameter of the shadow when the object touches the floor.</summary>
    public float Size { get; set; } = 0.5f;

    public float Opacity { get; set; } = 0.55f;

    public Color Color { get; set; } = new(0.02f, 0.02f, 0.04f);

    /// <summary>Height of the floor in world space.</summary>
    public float FloorHeight { get; set; }

    /// <summary>Height of the object's origin above its lowest point (a sphere's radius), so the shadow is full when it rests.</summary>
    public float BaseHeight { get; set; }

    /// <summary>Rise above the floor at which the shadow is gone.</summary>
    public float FadeHeight { get; set; } = 2f;

    /// <summary>How much bigger the shadow is when it has faded out.</summary>
    public float Spread { get; set; } = 0.6f;

    /// <summary>Lifts the quad off the floor against flicker.</summary>
    public float Lift { get; set; } = 0.004f;

    public float Rise => MathF.Max(0f, Transform.Position.Y - BaseHeight - FloorHeight);

    public Vector3 CurrentCenter => new(Transform.Position.X, FloorHeight + Lift, Transform.Position.Z);

    public float CurrentSize => Size * (1f + Spread * Fade());

    public float CurrentAlpha => Opacity * (1f - Fade());

    private float Fade() => FadeHeight <= 0f ? 0f : Math.Clamp(Rise / FadeHeight, 0f, 1f);

    public override void Collect(RenderView view, List<DrawItem> items)
    {
        var alpha = CurrentAlpha;
        var mat = Material;
        if (alpha <= 0.001f || mat is null || Transform.Position.Y < FloorHeight - 0.5f)
        {
            return;
        }
        mat.SetColor("_Color", Color.WithAlpha(alpha));
        _quad ??= MeshFactory.Plane(1f, 1f, 1, 1, "blob-shadow");
        var s = CurrentSize;
        var model = Matrix4x4.CreateScale(s, 1f, s) * Matrix4x4.CreateTranslation(CurrentCenter);
        items.Add(new DrawItem(_quad, mat, model, view.DepthOf(CurrentCenter), SortingOrder, this));
    }

    protected internal override void Awake()
    {
        if (Material is null)
        {
            var mat = new Material("Transparent", "blob-shadow") { RenderQueue = RenderQueue.Transparent - 100 };
            mat.MainTexture = ProceduralTextures.SoftCircle;
            Material = mat;
        }
    }
}
