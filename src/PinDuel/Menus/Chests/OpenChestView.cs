using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Lane;

namespace PinDuel.Menus;

/// <summary>
/// Builds the chest-opening view: a small 3D stage far below the menus (its own layer, camera, lights, pedestal,
/// rays and the chest) drawn into a texture, and the full-screen picture with the prize text and the tap hint.
/// </summary>
public static class OpenChestView
{
    /// <summary>The layer only the chest camera draws.</summary>
    public const int Layer = 9;

    public const int TextureWidth = 540;
    public const int TextureHeight = 960;

    /// <summary>Where the stage stands, out of sight of every other camera.</summary>
    public static readonly Vector3 StagePosition = new(0, -400, 0);

    public static readonly Color Background = new(0.07f, 0.05f, 0.16f);

    private static RenderTexture? _target;

    public sealed record Parts(OpenChest OpenChest, RawImage Picture, ChestAnimator Animator, Label Hint);

    /// <param name="canvas">Where the full-screen picture goes (hidden until a chest opens).</param>
    public static Parts Build(Transform canvas)
    {
        var stage = new GameObject("ChestStage") { Layer = Layer };
        stage.Transform.Position = StagePosition;
        stage.SetActive(false);

        // One picture for every visit of the menus: the window keeps a framebuffer per render texture.
        var target = _target ??= new RenderTexture(TextureWidth, TextureHeight, "chest-view");
        var camera = new GameObject("ChestCamera", stage.Transform) { Layer = Layer }.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 2.3f, -5.6f);
        camera.Transform.LookAt(StagePosition + new Vector3(0, 1.2f, 0));
        camera.FieldOfView = 38f;
        camera.BackgroundColor = Background;
        camera.CullingMask = 1 << Layer;
        camera.TargetTexture = target;
        camera.Depth = -10;
        camera.Enabled = false;

        var sun = new GameObject("ChestSun", stage.Transform) { Layer = Layer }.AddComponent<Light>();
        sun.Transform.LocalEulerAngles = new Vector3(38, 28, 0);
        sun.Color = new Color(1f, 0.95f, 0.88f);
        sun.Intensity = 0.95f;
        var fill = new GameObject("ChestFill", stage.Transform) { Layer = Layer }.AddComponent<Light>();
        fill.Type = LightType.Point;
        fill.Color = new Color(0.55f, 0.6f, 1f);
        fill.Intensity = 1.2f;
        fill.Range = 6f;
        fill.Transform.LocalPosition = new Vector3(-1.8f, 1.6f, -1.6f);

        // A glow on the back wall, and the rays that turn behind the prizes once the chest is opened.
        var aura = Quad(stage.Transform, "Aura", new Material("Additive", "ChestAura") { MainTexture = ProceduralTextures.SoftCircle, Color = new Color(0.45f, 0.3f, 0.8f, 1f) },
            new Vector3(0, 1.2f, 2.5f), 7f);
        var rays = Quad(stage.Transform, "Rays", new Material("Additive", "ChestRays") { MainTexture = UiSprites.Rays, Color = new Color(1f, 0.75f, 0.35f, 0.9f) },
            new Vector3(0, 1.5f, 2.4f), 9f);
        rays.GameObject.AddComponent<Spinner>().DegreesPerSecond = 14f;

        var pedestal = new GameObject("Pedestal", stage.Transform) { Layer = Layer }.AddComponent<MeshRenderer>();
        pedestal.Mesh = MeshFactory.Cylinder(1.25f, 0.22f, 48);
        pedestal.Transform.LocalPosition = new Vector3(0, -0.11f, 0);
        var stone = new Material("Lit", "Pedestal") { Color = new Color(0.2f, 0.22f, 0.42f) };
        stone.SetFloat("_Glossiness", 0.6f);
        stone.SetFloat("_Specular", 0.4f);
        stone.SetColor("_RimColor", new Color(0.5f, 0.45f, 1f, 1f));
        pedestal.Material = stone;
        var ring = new GameObject("PedestalRim", stage.Transform) { Layer = Layer }.AddComponent<MeshRenderer>();
        ring.Mesh = MeshFactory.Cylinder(1.3f, 0.06f, 48);
        ring.Transform.LocalPosition = new Vector3(0, -0.19f, 0);
        var gold = new Material("Lit", "PedestalRim") { Color = ChestColors.Metal };
        gold.SetFloat("_Glossiness", 0.85f);
        gold.SetFloat("_Specular", 0.9f);
        ring.Material = gold;

        var animator = ChestModel.Build(stage.Transform, Layer);
        var prize = Quad(stage.Transform, "Prize", new Material("Transparent", "Prize"), new Vector3(0, 1.9f, -0.4f), 1.15f);
        animator.Prize = prize.Transform;
        animator.PrizeRest = new Vector3(0, 1.88f, -0.6f);
        var prizeGlow = Quad(prize.Transform, "PrizeGlow", new Material("Additive", "PrizeGlow") { MainTexture = ProceduralTextures.SoftCircle, Color = new Color(1f, 0.85f, 0.5f, 0.8f) },
            new Vector3(0, 0, 0.05f), 1.7f);
        prizeGlow.Transform.SetAsFirstSibling();

        // The screen side: the picture, the prize text above it and the hint below.
        var picture = Ui.Stretched("OpenChestRawImage", canvas).GameObject.AddComponent<RawImage>();
        picture.Texture = target.Texture;
        // Taps go to the view through the input layer, not to a button.
        picture.RaycastTarget = false;
        var label = UiStyle.Text("PrizeLabel", picture.Transform, "", 34f, Color.White, bold: true);
        label.WordWrap = true;
        label.LineSpacing = 1.05f;
        label.OutlineWidth = 2.2f;
        var lrt = label.RectTransform;
        lrt.AnchorMin = new Vector2(0, 1);
        lrt.AnchorMax = new Vector2(1, 1);
        lrt.Pivot = new Vector2(0.5f, 1);
        lrt.SizeDelta = new Vector2(-40, 110);
        lrt.AnchoredPosition = new Vector2(0, -36);
        var hint = UiStyle.Text("Hint", picture.Transform, "", 17f, new Color(1f, 0.92f, 0.7f), bold: true);
        var hrt = hint.RectTransform;
        hrt.AnchorMin = new Vector2(0, 0);
        hrt.AnchorMax = new Vector2(1, 0);
        hrt.Pivot = new Vector2(0.5f, 0);
        hrt.SizeDelta = new Vector2(-40, 30);
        hrt.AnchoredPosition = new Vector2(0, 40);
        // Tied to the label, so the endless pulse ends with the scene instead of outliving it.
        Tweens.To(() => hint.Color.A, a => hint.Color = hint.Color.WithAlpha(a), 0.45f, 0.8f, hint).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        picture.GameObject.SetActive(false);

        var open = picture.GameObject.AddComponent<OpenChest>();
        open.Image = prize;
        open.Label = label;
        open.Chest = animator.GameObject;
        open.ChestRenderer = animator.Body;
        open.Crystal = ChestArt.Coins;
        open.HardIcon = ChestArt.Gem;
        open.PrizeScreen = rays;
        open.Camera = camera;
        open.ShownWhileOpen.Add(stage);
        open.Hint = hint;

        if (Component.FindObjectOfType<InputManager>() is null)
            new GameObject("ChestInput", canvas).AddComponent<InputManager>();
        return new Parts(open, picture, animator, hint);
    }

    private static MeshRenderer Quad(Transform parent, string name, Material material, Vector3 position, float size)
    {
        var go = new GameObject(name, parent) { Layer = Layer };
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Quad(size, size);
        r.Material = material;
        return r;
    }
}
