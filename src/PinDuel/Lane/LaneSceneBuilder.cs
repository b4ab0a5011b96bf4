using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Physics;
using PinDuel.Engine.Rendering;
using PinDuel.Profile;

namespace PinDuel.Lane;

/// <summary>
/// Builds a playable lane in the current scene and returns its <see cref="LaneRig"/>:
/// <list type="bullet">
/// <item>the physics set up for pin action (step, substeps, solver, pair friction and bounce from <see cref="LaneTuning"/>);</item>
/// <item>the static lane as colliders: lane and approach ("Lane"), the two "Channel" triggers over the gutters, side
/// boards and kickbacks ("Wall"), the solid "Pit" floor and the back curtain ("Pit");</item>
/// <item>the looks: painted wood with foul line, arrows and pin spots, gutters, kickbacks, masking panel, neighbouring
/// lanes, lights;</item>
/// <item>the ball ("Ball": <see cref="Rigidbody"/>, <see cref="SphereCollider"/>, <see cref="Lane.Ball"/>, skin, appear
/// and vanish effects, shadow and trail, tutorial guide) waiting at the spawn (z = 0, x = 0);</item>
/// <item>the rack (<see cref="Lane.Pins"/>) of ten "Pin" bodies with pin-shaped colliders, head pin at
/// <see cref="LaneLayout.HeadPinZ"/>;</item>
/// <item>the match camera with its <see cref="Lane.CameraController"/>, the <see cref="Lane.InputManager"/>, the
/// <see cref="Lane.ShootingController"/> with its needle gauge, ghost ball, target circle and sling.</item>
/// </list>
/// Nothing decides turns or counts pins: the match controller subscribes to <see cref="ShootingController.OnShot"/>
/// (and throws with <see cref="Lane.Ball.Shoot"/>) and to <see cref="Lane.Ball.OnHit"/>, and is handed to
/// <see cref="LaneRig.Attach"/>. Call it from a scene builder, once per scene.
/// </summary>
public static class LaneSceneBuilder
{
    /// <summary>Height of the match camera above the waiting ball's centre and its distance behind it.</summary>
    public const float CameraHeight = 0.5f;

    public const float CameraDistance = 2.6f;

    /// <summary>Degrees the fixed camera looks down.</summary>
    public const float CameraPitch = 6f;

    public const float CameraFieldOfView = 36f;

    private static readonly Color Night = Color.FromHex("#0B0E1A");

    public static LaneRig Build(LaneSceneOptions? options = null)
    {
        options ??= new LaneSceneOptions();
        LaneShaders.Register();
        var layout = options.Layout;
        var tuning = options.Tuning;
        var materials = LaneBodies.SetUpPhysics(tuning);

        var rig = new LaneRig(layout, tuning, materials);
        var root = new GameObject("Lane");
        rig.Root = root;
        LaneBodies.StaticColliders(layout, materials, root.Transform);
        rig.DecorationRenderers = LaneDecor.Build(root.Transform, layout, options.Textures);
        LaneDecor.Lights(root.Transform, layout);

        BuildCamera(rig, options);
        rig.InputManager = GameObject.Create<InputManager>("Input");
        BuildBall(rig, options);
        BuildAiming(rig);
        if (options.ArrowPullIndicator)
        {
            BuildArrows(rig);
        }
        BuildPins(rig, options);
        var rest = rig.Pins.GameObject.AddComponent<RackRest>();
        rest.Ball = rig.Ball;
        rest.Pins = rig.Pins;
        root.AddComponent<Audio.LaneAudio>().Bind(rig.Ball, rig.Pins, layout);
        if (options.Context is not null)
        {
            rig.Attach(options.Context);
        }
        return rig;
    }

    private static void BuildCamera(LaneRig rig, LaneSceneOptions options)
    {
        var radius = options.BallSize / 2000f;
        var go = new GameObject("Match Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0f, radius + CameraHeight, -CameraDistance);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, CameraPitch * MathF.PI / 180f);
        // Where the lane's baked reflections are seen from: behind the waiting ball, the view of every turn.
        Graphics.BakeViewpoint = go.Transform.Position;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 80f;
        camera.BackgroundColor = Night;
        rig.Camera = camera;
        rig.Projection = new CameraProjection(camera);
        var controller = go.AddComponent<CameraController>();
        controller.BallDistance = CameraDistance;
        controller.MaxProximity = rig.Layout.HeadPinZ - 5f;
        rig.CameraController = controller;
    }

    private static void BuildBall(LaneRig rig, LaneSceneOptions options)
    {
        var radius = options.BallSize / 2000f;
        var go = new GameObject("Ball") { Tag = LanePhysics.BallTag };
        go.Transform.Position = new Vector3(0f, radius, 0f);
        LaneBodies.Ball(go, radius, rig.Tuning, rig.Materials);
        var ball = go.AddComponent<Ball>();
        ball.Layout = rig.Layout;
        ball.Model = new BallThrowModel();
        rig.Ball = ball;

        var visual = new GameObject("Visual Ball", go.Transform);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Sphere(Ball.VisualSizeAtScaleOne / 2000f, 48, 24, "ball");
        // Rolling away down the lane the ball shrinks to a few dozen pixels: half the sides look the same there.
        renderer.CoarseMesh = MeshFactory.Sphere(Ball.VisualSizeAtScaleOne / 2000f, 24, 12, "far ball");
        var skin = new Material(LaneShaders.Ball, "ball skin");
        skin.SetFloat("_Glossiness", 0.85f);
        skin.SetFloat("_Specular", 0.9f);
        skin.SetFloat("_Reflect", 0.35f);
        skin.SetFloat(ShowBallEffect.CutoffName, 1f);
        skin.SetTextureScale("_NoiseTex", new Vector2(2f, 1f));
        if (options.Textures)
        {
            skin.MainTexture = LaneTextures.BallAtlas();
            skin.MainTextureScale = BallSkinAtlas.CellScale;
            BallSkinAtlas.FitInsideCell(renderer.Mesh);
            BallSkinAtlas.FitInsideCell(renderer.CoarseMesh);
        }
        renderer.Material = skin;
        ball.VisualBall = visual.Transform;
        var texture = go.AddComponent<BallTextureController>();
        texture.BallRend = renderer;
        texture.UpdateBall(options.BallId);
        rig.BallTexture = texture;
        ball.SetBallSize(options.BallSize);

        // Shadow and trail ride on the follower, which does not roll with the ball.
        var follower = ball.Follower!;
        var shadow = new GameObject("Shadow", follower.Transform);
        var blob = shadow.AddComponent<BlobShadow>();
        blob.Size = radius * 2.6f;
        blob.Opacity = 0.6f;
        blob.BaseHeight = 0.01f;
        var shadowMaterial = new Material("Transparent", "ball shadow") { MainTexture = ProceduralTextures.SoftCircle };
        blob.Material = shadowMaterial;
        follower.Shadow = shadow;
        var tailObject = new GameObject("Trail", follower.Transform);
        tailObject.Transform.LocalPosition = new Vector3(0f, BallFollower.TrailHeight - radius, 0f);
        var tailRenderer = tailObject.AddComponent<MeshRenderer>();
        tailRenderer.Mesh = LaneMeshes.Grid(3, 9, "trail");
        foreach (ref var v in tailRenderer.Mesh.Vertices.AsSpan())
        {
            v = new Vector3(v.X * radius * 1.2f, 0f, -v.Z);
        }
        tailRenderer.Mesh.MarkChanged();
        var tailMaterial = new Material(LaneShaders.Trail, "trail");
        tailMaterial.SetColor("_Color", new Color(0.2f, 0.65f, 1f, 0.7f));
        tailRenderer.Material = tailMaterial;
        var tail = tailObject.AddComponent<Tail>();
        tail.Size = 5f;
        tail.ScaleSensibility = 0.15f;
        follower.Tail = tail;

        var guide = new GameObject("Guide", follower.Transform);
        guide.Transform.LocalPosition = new Vector3(0f, 0.012f - radius, 0f);
        var line = guide.AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.Normal;
        line.Normal = Vector3.UnitY;
        line.StartWidth = 0.05f;
        line.EndWidth = 0.02f;
        line.StartColor = new Color(1f, 0.9f, 0.3f, 0.9f);
        line.EndColor = new Color(1f, 0.9f, 0.3f, 0f);
        line.Material = new Material("Transparent", "guide");
        line.Enabled = false;
        var guideComponent = guide.AddComponent<Guide>();
        guideComponent.BallBehaviour = ball;
        guideComponent.Line = line;
        guideComponent.Length = (int)MathF.Floor(rig.Layout.HeadPinZ);
        guideComponent.Size = guideComponent.Length;
        rig.BallGuide = guideComponent;

        var effects = LaneEffects.Build(go.Transform, ball, renderer, radius);
        rig.ShowEffect = effects.Show;
        rig.HideEffect = effects.Hide;
        ball.ShowEffect = effects.Show;
        ball.HideEffect = effects.Hide;
    }

    private static void BuildPins(LaneRig rig, LaneSceneOptions options)
    {
        var tuning = rig.Tuning;
        var layout = rig.Layout;
        var go = new GameObject("Pins");
        go.Transform.Position = new Vector3(0f, tuning.PinCenterOfMass, layout.HeadPinZ);
        var pins = go.AddComponent<Pins>();
        pins.TransversalDistance = layout.PinSpacing;
        pins.LongitudinalDistance = layout.RowSpacing;
        var mesh = LaneMeshes.Pin(tuning.PinCenterOfMass);
        var far = LaneMeshes.Pin(tuning.PinCenterOfMass, LaneMeshes.FarPinSegments);
        var material = new Material("Lit", "pin");
        material.SetFloat("_Glossiness", 0.8f);
        material.SetFloat("_Specular", 0.7f);
        material.SetFloat("_Reflect", 0.2f);
        if (options.Textures)
        {
            material.MainTexture = LaneTextures.PinAtlas();
            material.MainTextureScale = new Vector2(1f / PinSkinAtlas.Columns, 1f / PinSkinAtlas.Rows);
        }
        pins.PinTemplate = (rack, position) => CreatePin(rig, rack, position, mesh, far, material);
        rig.Pins = pins;
        pins.CreatePins();
        var skin = go.AddComponent<PinTextureController>();
        skin.Pin = pins.Rack[0].GameObject;
        skin.TextureIndex = options.PinSkin;
        rig.PinTexture = skin;
    }

    private static Pin CreatePin(LaneRig rig, Pins rack, Vector3 position, Mesh mesh, Mesh far, Material material)
    {
        var tuning = rig.Tuning;
        var go = new GameObject("Pin", rack.Transform) { Tag = LanePhysics.PinTag };
        go.Transform.Position = position;
        LaneBodies.Pin(go, tuning, rig.Materials);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Down the lane a pin is a few pixels wide: where triangles cost the processor, fewer sides look the same.
        renderer.CoarseMesh = far;
        renderer.Material = material;
        var shadow = new GameObject("Pin Shadow", go.Transform);
        var blob = shadow.AddComponent<BlobShadow>();
        blob.Size = 0.16f;
        blob.Opacity = 0.45f;
        blob.BaseHeight = tuning.PinCenterOfMass;
        blob.FadeHeight = 0.6f;
        blob.Material = new Material("Transparent", "pin shadow") { MainTexture = ProceduralTextures.SoftCircle };
        return go.AddComponent<Pin>();
    }

    private static void BuildAiming(LaneRig rig)
    {
        var camera = rig.Camera.Transform;
        var controllerObject = new GameObject("Shooting Controller");
        var controller = controllerObject.AddComponent<ShootingController>();
        rig.ShootingController = controller;

        var aiming = LaneAiming.Build(camera, rig.Ball, controller);
        rig.PrecisionControl = aiming.Needle;
        rig.ShootingUI = aiming.Ui;
        rig.TargetCircle = aiming.Target;
        rig.Sling = aiming.Sling;
        rig.BallGhost = aiming.Ghost;
        aiming.Ui.Camera = rig.Projection;
        controller.PrecisionControl = aiming.Needle;
        controller.ShootingUI = aiming.Ui;
        aiming.Needle.ShootingController = controller;
        aiming.Sling.ShootingController = controller;
    }

    // The two-arrow pull indicator replaces the sling; the pointer is found on a trigger slab over the approach.
    private static void BuildArrows(LaneRig rig)
    {
        rig.Sling.Enabled = false;
        rig.Sling.GetComponent<MeshRenderer>()!.Enabled = false;
        var slab = new GameObject("Pull Surface") { Layer = VisualSpeedControl.UiLayer };
        slab.Transform.Position = new Vector3(0f, 0.01f, -1f);
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 0.02f, 6f);
        box.IsTrigger = true;
        slab.AddComponent<Rigidbody>().IsKinematic = true;

        var top = new GameObject("Top Control");
        var bottom = new GameObject("Bottom Control");
        var go = new GameObject("Visual Speed Control", top.Transform);
        go.Transform.LocalScale = new Vector3(0.03f);
        var control = go.AddComponent<VisualSpeedControl>();
        control.Camera = rig.Camera;
        control.ShootingController = rig.ShootingController;
        control.Ball = rig.Ball;
        control.TopControl = top.Transform;
        control.BottomControl = bottom.Transform;
        control.LeftArrow = Arrow(go.Transform, "Left Arrow");
        control.RightArrow = Arrow(go.Transform, "Right Arrow");
        rig.SpeedControl = control;

        static MeshRenderer Arrow(Transform parent, string name)
        {
            var arrow = new GameObject(name, parent);
            var r = arrow.AddComponent<MeshRenderer>();
            r.Mesh = MeshFactory.Quad(1f, 1f, "pull arrow");
            var material = new Material(LaneShaders.Glow, name) { Color = Color.White.WithAlpha(0f), MainTexture = LaneTextures.SlingStripes() };
            material.SetColor("_EmissionColor", new Color(0.1f, 0.35f, 0.5f, 0f));
            material.MainTextureScale = new Vector2(1f, 3f);
            r.Material = material;
            return r;
        }
    }

    /// <summary>Radius of the ball a catalog id gives (the starting ball when the id is unknown).</summary>
    public static float CatalogBallSize(int id)
    {
        var catalog = GameManager.Instance?.Catalog ?? GameCatalog.Current;
        return catalog?.GetBallOrStarting(id).Size ?? Ball.VisualSizeAtScaleOne;
    }
}
