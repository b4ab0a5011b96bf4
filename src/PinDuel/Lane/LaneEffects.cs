using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>The ball's appear and vanish effects: force-field spheres, line rings, sparks, and the vanish burst.</summary>
public static class LaneEffects
{
    private static readonly Color Cyan = Color.FromHex("#55D8FF");
    private static readonly Color Violet = Color.FromHex("#B47CFF");

    public static (ShowBallEffect Show, HideBallEffect Hide) Build(Transform ball, Ball behaviour, MeshRenderer visual, float radius)
    {
        // The effect object faces the camera when it plays, so it must not roll with the ball: it sits on the follower.
        var host = behaviour.Follower!.Transform;
        var go = new GameObject("Ball Effects", host);
        var show = go.AddComponent<ShowBallEffect>();
        show.Ball = behaviour;
        show.VisualBall = visual;
        show.ForceField1 = ForceField(go.Transform, "Force Field 1", radius * 2.4f, Cyan);
        show.ForceField2 = ForceField(go.Transform, "Force Field 2", radius * 3.2f, Violet);
        show.Radial1 = Radial(go.Transform, "Radial 1", radius * 1.3f, Cyan, 0f);
        show.Radial2 = Radial(go.Transform, "Radial 2", radius * 1.6f, Violet, 15f);
        show.Particles = Sparks(go.Transform, "Appear Sparks", radius, Cyan, 40, 0.8f);
        // The appearing ball gathers its sparks: they start on a wide shell and are drawn into its centre.
        show.Particles.ShapeRadius = radius * 3f;
        var gather = show.Particles.GameObject.AddComponent<ParticleTarget>();
        gather.Target = host;
        gather.AffectDistance = radius * 3f;
        var roles = new GameObject("Ball Ring", host);
        roles.Transform.LocalPosition = new Vector3(0f, 0.004f - radius, 0f);
        var ring = roles.AddComponent<MeshRenderer>();
        ring.Mesh = MeshFactory.Arc(radius * 1.05f, radius * 1.25f, 0f, 360f, 48, "ball ring");
        var ringMaterial = new Material(LaneShaders.Glow, "ball ring") { Color = Cyan.WithAlpha(0.55f) };
        ringMaterial.SetFloat("_Softness", 1f);
        ring.Material = ringMaterial;
        show.Roles = roles;

        var hide = go.AddComponent<HideBallEffect>();
        hide.Ball = behaviour;
        hide.VisualBall = visual;
        hide.Roles = roles;
        var burst = new GameObject("Vanish Burst");
        hide.Particles = Sparks(burst.Transform, "Vanish Sparks", radius, new Color(1f, 0.85f, 0.4f), 70, 1.6f);
        _ = ball;
        return (show, hide);
    }

    private static Transform ForceField(Transform parent, string name, float radius, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalScale = Vector3.Zero;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Sphere(radius, 32, 16, "force field");
        var m = new Material("Additive", "force field") { Color = color * 0.22f };
        m.SetFloat(ShowBallEffect.AlphaName, 0f);
        r.Material = m;
        r.Enabled = false;
        return go.Transform;
    }

    private static Transform Radial(Transform parent, string name, float radius, Color color, float tilt)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalScale = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        var r = go.AddComponent<MeshRenderer>();
        // Dashes round the ball: twelve short arcs read as radial lines when the ring spins.
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            var arc = LaneMeshes.FlatArc(radius, radius * 1.06f, i * 30f, i * 30f + 18f, 4, "dash");
            var b = verts.Count;
            verts.AddRange(arc.Vertices);
            uvs.AddRange(arc.Uv);
            indices.AddRange(arc.Indices.Select(k => k + b));
        }
        var mesh = new Mesh("radial");
        mesh.Set([.. verts], [.. indices], Enumerable.Repeat(-Vector3.UnitZ, verts.Count).ToArray(), [.. uvs]);
        r.Mesh = mesh;
        var m = new Material(LaneShaders.Glow, "radial") { Color = color };
        m.SetColor("_EmissionColor", color * 0.5f);
        m.SetFloat(ShowBallEffect.AlphaName, 0f);
        r.Material = m;
        r.Enabled = false;
        return go.Transform;
    }

    private static ParticleSystem Sparks(Transform parent, string name, float radius, Color color, int count, float speed)
    {
        var go = new GameObject(name, parent);
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.PlayOnAwake = false;
        p.Duration = 1f;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, count));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = radius;
        p.StartLifetime = new FloatRange(0.35f, 0.8f);
        p.StartSpeed = new FloatRange(speed * 0.4f, speed);
        p.StartSize = new FloatRange(0.015f, 0.045f);
        p.StartColor = new ColorRange(color, Color.White);
        p.ColorOverLifetime = Gradient.TwoColor(Color.White, Color.White.WithAlpha(0f));
        p.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        p.Drag = 1.5f;
        p.GravityModifier = 0.15f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.RenderMode = ParticleRenderMode.Stretched;
        p.VelocityScale = 0.06f;
        p.Material = new Material("ParticleAdditive", name) { MainTexture = ProceduralTextures.SoftCircle };
        return p;
    }
}
