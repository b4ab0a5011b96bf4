/*
 * Assembles the chest as a tree of objects and returns the ChestAnimator on its root, already
 * holding the parts that move or light up. Body, trim, glow, light and sparks hang from the root,
 * while the whole lid hangs from a hinge object, so turning the hinge opens it. The chest stands
 * on y = 0 with its front towards negative z. Glow, light and sparks are built in a resting state
 * and show nothing until they are driven through the animator's references.
 */
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Menus;

/// <summary>
/// Builds the chest of the opening view from simple shapes: a body, a rounded lid on a hinge at the back, gold
/// bands and a lock, a light inside that flares when the lid opens, and sparks.
/// </summary>
public static class ChestModel
{
    /// <summary>
    /// Full outer sizes of the body, from which the other parts are placed. Depth also sets the
    /// lid, whose radius is half of it, so lid and body keep the same footprint when it changes.
    /// </summary>
    public const float Width = 1.3f;
    public const float Height = 0.7f;
    public const float Depth = 0.86f;

    public static ChestAnimator Build(Transform parent, int layer)
    {
        var root = new GameObject("Chest", parent) { Layer = layer };
        var animator = root.AddComponent<ChestAnimator>();
        // One metal material serves the bands, rim, foot, edge and lock, so a change to it shows
        // on all of them. The faint emission, 12% of the metal colour, keeps it from going black
        // in shadow.
        var metal = Lit("ChestMetal", ChestColors.Metal, 0.85f, 0.9f);
        metal.SetColor("_EmissionColor", ChestColors.Metal * 0.12f);
        var dark = Lit("ChestDark", new Color(0.08f, 0.05f, 0.04f), 0.2f, 0.1f);

        // Raised by half its height, so the base rests on y = 0. The renderer is kept because the
        // lid and the animator need it later; the Free colour is only the starting one.
        var body = Part("Body", root.Transform, MeshFactory.Box(new Vector3(Width, Height, Depth)), Lit("ChestBody", ChestColors.Free, 0.45f, 0.25f),
            new Vector3(0, Height * 0.5f, 0), layer);
        // Darker inside, seen when the lid is up.
        Part("Inside", root.Transform, MeshFactory.Box(new Vector3(Width - 0.1f, 0.02f, Depth - 0.1f)), dark, new Vector3(0, Height - 0.005f, 0), layer);
        // Slightly larger than the body, 0.72 against 0.7 high and 0.89 against 0.86 deep, so the
        // metal stands proud of the surface instead of sharing a plane with it and flickering.
        foreach (var x in new[] { -0.42f, 0.42f })
            Part("Band", root.Transform, MeshFactory.Box(new Vector3(0.13f, Height + 0.02f, Depth + 0.03f)), metal, new Vector3(x, Height * 0.5f, 0), layer);
        Part("Rim", root.Transform, MeshFactory.Box(new Vector3(Width + 0.03f, 0.08f, Depth + 0.03f)), metal, new Vector3(0, Height - 0.04f, 0), layer);
        Part("Foot", root.Transform, MeshFactory.Box(new Vector3(Width + 0.04f, 0.07f, Depth + 0.04f)), metal, new Vector3(0, 0.035f, 0), layer);

        // The lid turns about the hinge along the back top edge.
        var hinge = new GameObject("Hinge", root.Transform) { Layer = layer };
        // At y = 0.7 and z = 0.43. The lid below is moved back by the same 0.43, which centres it
        // over the body while its pivot stays on the back edge; change one offset and the other
        // must follow.
        hinge.Transform.LocalPosition = new Vector3(0, Height, Depth * 0.5f);
        var lid = new GameObject("Lid", hinge.Transform) { Layer = layer };
        lid.Transform.LocalPosition = new Vector3(0, 0, -Depth * 0.5f);
        // Flattens everything under the lid, not just the shell: the radius of 0.43 becomes a
        // height of about 0.31, and the lock's 0.3 becomes about 0.22.
        lid.Transform.LocalScale = new Vector3(1f, 0.72f, 1f);
        // Taken from the body's renderer so that shell and body start in one colour.
        var lidMaterial = body.Material!;
        Part("Shell", lid.Transform, ChestMeshes.HalfCylinder(Depth * 0.5f, Width), lidMaterial, Vector3.Zero, layer);
        // Same x positions as the bands on the body, so the two sets line up when the lid is shut.
        // The radius is 0.018 larger to clear the shell.
        foreach (var x in new[] { -0.42f, 0.42f })
            Part("Band", lid.Transform, ChestMeshes.HalfCylinder(Depth * 0.5f + 0.018f, 0.13f), metal, new Vector3(x, 0, 0), layer);
        Part("LidInside", lid.Transform, MeshFactory.Box(new Vector3(Width - 0.08f, 0.02f, Depth - 0.08f)), dark, new Vector3(0, -0.012f, 0), layer);
        Part("Edge", lid.Transform, MeshFactory.Box(new Vector3(Width + 0.03f, 0.06f, Depth + 0.03f)), metal, new Vector3(0, 0.03f, 0), layer);

        // The lock hangs from the lid's front edge over the body.
        var lockPlate = Part("Lock", lid.Transform, MeshFactory.Box(new Vector3(0.2f, 0.3f, 0.06f)), metal, new Vector3(0, -0.08f, -Depth * 0.5f - 0.03f), layer);
        // A child of the lock plate, so it swings with the lid. Its centre lies on the plate's
        // front face, 0.03 out, and half its thickness shows.
        Part("Keyhole", lockPlate.Transform, MeshFactory.Box(new Vector3(0.05f, 0.1f, 0.02f)), dark, new Vector3(0, -0.03f, -0.03f), layer);

        var glowMaterial = new Material("Additive", "ChestGlow") { MainTexture = ProceduralTextures.SoftCircle, Color = new Color(1f, 0.85f, 0.45f, 1f) };
        var glow = Part("Glow", root.Transform, MeshFactory.Quad(2.6f, 2.6f), glowMaterial, new Vector3(0, Height + 0.1f, 0.05f), layer);
        // Zero scale hides the glow until the animator's Glow transform is enlarged.
        glow.Transform.LocalScale = Vector3.Zero;

        // Sits in front of the body, at z = -0.55 against the front face at -0.43, because the
        // body is a solid box that has no hollow to light. Intensity 0 keeps it dark at first.
        var light = new GameObject("InnerLight", root.Transform) { Layer = layer }.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.82f, 0.45f);
        light.Range = 2.2f;
        light.Intensity = 0f;
        light.Transform.LocalPosition = new Vector3(0, Height - 0.05f, -0.55f);

        var sparks = new GameObject("Sparks", root.Transform) { Layer = layer }.AddComponent<ParticleSystem>();
        sparks.Transform.LocalPosition = new Vector3(0, Height + 0.05f, 0);
        sparks.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        // With no looping, no play on awake and a rate of 0, the only sparks are the burst of 70
        // at the moment the system is played. The longest-lived of them fade out 1.3 seconds
        // later, after the Duration of 1.
        sparks.Looping = false;
        sparks.PlayOnAwake = false;
        sparks.Duration = 1f;
        sparks.RateOverTime = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 70));
        sparks.Shape = ParticleShape.Cone;
        sparks.ShapeAngle = 35f;
        sparks.ShapeRadius = 0.35f;
        sparks.StartLifetime = new FloatRange(0.6f, 1.3f);
        sparks.StartSpeed = new FloatRange(1.6f, 3.6f);
        sparks.StartSize = new FloatRange(0.03f, 0.08f);
        sparks.StartColor = new ColorRange(new Color(1f, 0.75f, 0.25f), new Color(1f, 1f, 0.8f));
        sparks.ColorOverLifetime = Gradient.TwoColor(Color.White, Color.White.WithAlpha(0f));
        sparks.SizeOverLifetime = Curve.Linear(1f, 0.3f);
        sparks.GravityModifier = 0.35f;
        sparks.Drag = 0.8f;
        // Sparks already thrown keep their own path if the chest moves or turns.
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.VelocityScale = 0.05f;
        sparks.Material = new Material("ParticleAdditive", "ChestSparks") { MainTexture = ProceduralTextures.SoftCircle };

        // The component was added before these parts existed, so its references are filled only
        // here, just before the caller receives it.
        animator.Body = body;
        animator.Hinge = hinge.Transform;
        animator.Glow = glow.Transform;
        animator.InnerLight = light;
        animator.Sparks = sparks;
        return animator;
    }

    /// <summary>
    /// Makes a new material on each call; parts share one only when the same instance is passed to
    /// them.
    /// </summary>
    private static Material Lit(string name, Color color, float gloss, float specular)
    {
        var m = new Material("Lit", name) { Color = color };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Specular", specular);
        return m;
    }

    /// <summary>
    /// Position is local to the parent, and the layer is set on each object by hand. Returning the
    /// renderer gives the caller both the material and the transform.
    /// </summary>
    private static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, int layer)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
