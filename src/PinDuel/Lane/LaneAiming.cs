using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// The aiming visuals: the needle gauge and the target circle ride on the camera (they stay put on the screen), the
/// ghost ball and the sling live in the world.
/// </summary>
public static class LaneAiming
{
    /// <summary>Where the target circle sits in front of the camera (camera axes, metres).</summary>
    public static readonly Vector3 TargetLocalPosition = new(0f, -0.28f, 1.1f);

    public static readonly Vector3 GaugeLocalPosition = new(0f, -0.03f, 1.4f);

    public const float GaugeScale = 0.2f;

    public const float TargetScale = 0.13f;

    private static readonly Color Yellow = Color.FromHex("#FFD23F");
    private static readonly Color Cyan = Color.FromHex("#4FD8FF");

    public static (PrecisionControl Needle, ShootingUI Ui, TargetCircle Target, Sling Sling, GameObject Ghost) Build(
        Transform camera, Ball ball, ShootingController controller)
    {
        var needle = Gauge(camera);
        var target = Target(camera);

        var ghost = new GameObject("Ball Ghost");
        var ghostRenderer = ghost.AddComponent<MeshRenderer>();
        ghostRenderer.Mesh = MeshFactory.Sphere(ShootingUI.GhostRadius, 24, 12, "ghost");
        var ghostMaterial = new Material("TransparentLit", "ghost") { Color = new Color(0.75f, 0.92f, 1f, 0.55f) };
        ghostMaterial.SetColor("_RimColor", new Color(0.4f, 0.85f, 1f, 1f));
        ghostMaterial.SetColor("_EmissionColor", new Color(0.08f, 0.16f, 0.22f, 0f));
        ghostRenderer.Material = ghostMaterial;
        ghost.SetActive(false);

        var ui = GameObject.Create<ShootingUI>("Shooting UI");
        ui.BallGhost = ghost;
        ui.TargetCircle = target;

        var slingObject = new GameObject("Sling");
        slingObject.Transform.LocalScale = new Vector3(0.1f);
        var slingRenderer = slingObject.AddComponent<MeshRenderer>();
        slingRenderer.Mesh = LaneMeshes.Grid(SlingMesh.Columns, Sling.Rows, "sling");
        slingRenderer.Mesh.Colors = SlingFade(slingRenderer.Mesh.VertexCount);
        var slingMaterial = new Material(LaneShaders.Glow, "sling") { Color = new Color(1f, 1f, 1f, 0.85f), MainTexture = LaneTextures.SlingStripes() };
        slingMaterial.SetColor("_EmissionColor", new Color(0.1f, 0.35f, 0.5f, 0f));
        slingMaterial.MainTextureScale = new Vector2(1f, 3f);
        slingRenderer.Material = slingMaterial;
        slingRenderer.Enabled = false;
        var sling = slingObject.AddComponent<Sling>();
        sling.Ghost = ghost.Transform;
        sling.Ball = ball;
        ui.Sling = sling;
        _ = controller;
        return (needle, ui, target, sling, ghost);
    }

    // The band starts at the ball's centre and comes towards the camera, so seen from behind its first half lies over
    // the ball's front; it fades in over that stretch instead, seeming to come out from under the ball.
    private static Color[] SlingFade(int count)
    {
        var colors = new Color[count];
        for (var i = 0; i < count; i++)
        {
            var along = i / SlingMesh.Columns / (float)(Sling.Rows - 1);
            colors[i] = Color.White.WithAlpha(Math.Clamp((along - 0.3f) / 0.25f, 0f, 1f));
        }
        return colors;
    }

    private static TargetCircle Target(Transform camera)
    {
        var go = new GameObject("Target Circle", camera);
        go.Transform.LocalPosition = TargetLocalPosition;
        go.Transform.LocalScale = new Vector3(TargetScale);
        var material = new Material(LaneShaders.Glow, "target circle") { Color = Yellow };
        material.SetColor("_EmissionColor", new Color(0.25f, 0.18f, 0f, 0f));
        material.ZTest = false;
        var segments = new List<Transform>();
        foreach (var (name, dir) in TargetCircleLayout.Names.Zip(TargetCircleLayout.Directions))
        {
            var angle = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
            var segment = new GameObject(name, go.Transform);
            var r = segment.AddComponent<MeshRenderer>();
            r.Mesh = LaneMeshes.FlatArc(0.44f, 0.5f, angle - 22f, angle + 22f, 8, "target segment");
            r.Material = material;
            r.SortingOrder = 10;
            segments.Add(segment.Transform);
        }
        var circle = go.AddComponent<TargetCircle>();
        circle.SetSegments([.. segments]);
        circle.Material = material;
        return circle;
    }

    private static PrecisionControl Gauge(Transform camera)
    {
        var go = new GameObject("Precision Gauge", camera);
        go.Transform.LocalPosition = GaugeLocalPosition;
        go.Transform.LocalScale = new Vector3(GaugeScale);
        var control = go.AddComponent<PrecisionControl>();
        control.Left = Half(go.Transform, "Left", -1f);
        control.Right = Half(go.Transform, "Right", 1f);

        var needle = new GameObject("Needle", go.Transform);
        var needleRenderer = needle.AddComponent<MeshRenderer>();
        // Drawn for the left side: a slim spike leaning towards the centre; the right side mirrors it.
        needleRenderer.Mesh = LaneMeshes.Flat([new(-0.12f, -0.55f), new(0.12f, -0.55f), new(0.22f, 0.75f), new(0.02f, 0.75f)], "needle");
        needleRenderer.Material = GaugeMaterial(Color.White, 30);
        needleRenderer.SortingOrder = 30;
        needle.Transform.LocalScale = new Vector3(NeedleGauge.NeedleScale);
        control.Needle = needle.Transform;

        var big = new GameObject("Centre Marker", go.Transform);
        var bigRenderer = big.AddComponent<MeshRenderer>();
        bigRenderer.Mesh = LaneMeshes.Flat([new(-0.035f, -0.1f), new(0.035f, -0.1f), new(0.05f, 0.12f), new(0f, 0.17f), new(-0.05f, 0.12f)], "centre marker");
        bigRenderer.Material = GaugeMaterial(Yellow, 30);
        bigRenderer.SortingOrder = 30;
        control.BigNeedle = big.Transform;

        var arrow = new GameObject("Tutorial Arrow", go.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 0.32f, 0f);
        var arrowRenderer = arrow.AddComponent<MeshRenderer>();
        arrowRenderer.Mesh = LaneMeshes.Flat([new(-0.06f, 0.12f), new(0.06f, 0.12f), new(0.06f, 0f), new(0.12f, 0f), new(0f, -0.12f), new(-0.12f, 0f), new(-0.06f, 0f)], "tutorial arrow");
        arrowRenderer.Material = GaugeMaterial(Color.White.WithAlpha(0f), 30);
        control.TutorialArrow = arrowRenderer;

        foreach (var t in new[] { control.Left, control.Right, control.Needle, control.BigNeedle })
        {
            t!.GameObject.SetActive(false);
        }
        return control;
    }

    // One half of the gauge: a dark rail with 13 ticks, brighter towards the centre.
    private static Transform Half(Transform parent, string name, float side)
    {
        var go = new GameObject(name, parent);
        var verts = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        void Quad(float x0, float x1, float y0, float y1, Color c)
        {
            var b = verts.Count;
            verts.AddRange([new(x0, y0, 0f), new(x1, y0, 0f), new(x1, y1, 0f), new(x0, y1, 0f)]);
            colors.AddRange([c, c, c, c]);
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        var inner = 0.035f;
        var outer = NeedleGauge.HalfSteps * NeedleGauge.StepWidth + NeedleGauge.StepOffset;
        Quad(side * inner, side * outer, -0.045f, 0.045f, new Color(0.05f, 0.07f, 0.12f, 0.75f));
        for (var step = 2; step <= NeedleGauge.HalfSteps; step++)
        {
            var x = side * ((step - 1) * NeedleGauge.StepWidth + NeedleGauge.StepOffset);
            var w = NeedleGauge.YellowWeight(step);
            var c = Color.Lerp(new Color(1f, 0.35f, 0.3f, 0.9f), new Color(0.55f, 0.9f, 1f, 0.9f), w);
            var h = step % 2 == 0 ? 0.075f : 0.05f;
            Quad(x - 0.008f, x + 0.008f, -h, h, c);
        }
        var mesh = new Mesh("gauge half");
        mesh.Set([.. verts], [.. indices], Enumerable.Repeat(-Vector3.UnitZ, verts.Count).ToArray(), new Vector2[verts.Count], [.. colors]);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = GaugeMaterial(Color.White, 20);
        r.SortingOrder = 20;
        return go.Transform;
    }

    private static Material GaugeMaterial(Color color, int order)
    {
        var m = new Material(LaneShaders.Glow, "gauge") { Color = color, ZTest = false };
        m.RenderQueue = RenderQueue.Overlay + order;
        return m;
    }

    /// <summary>The highlight colour of the aiming pieces.</summary>
    public static Color Highlight => Cyan;
}
