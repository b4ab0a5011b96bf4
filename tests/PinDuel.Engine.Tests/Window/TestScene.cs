using System.Numerics;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;

namespace PinDuel.Engine.Tests.Window;

/// <summary>A small lit scene with a UI panel and a line of text, for looking at real pixels.</summary>
internal static class TestScene
{
    public const string Name = "WindowTestScene";
    public static readonly Color TextColor = new(1f, 0.85f, 0.2f);
    public static readonly Color PanelColor = new(0.1f, 0.55f, 0.9f, 0.9f);

    public static string FontPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var f = Path.Combine(dir.FullName, "data", "fonts", "DejaVuSans-Bold.ttf");
            if (File.Exists(f))
            {
                return f;
            }
        }
        throw new FileNotFoundException("data/fonts/DejaVuSans-Bold.ttf not found above the test folder.");
    }

    public static void Register(string text) => SceneManager.Register(Name, () => Build(text));

    private static void Build(string text)
    {
        RenderSettings.AmbientSkyColor = new Color(0.45f, 0.5f, 0.6f);
        RenderSettings.AmbientGroundColor = new Color(0.25f, 0.2f, 0.18f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.13f, 0.15f, 0.22f);
        RenderSettings.FogStartDistance = 4f;
        RenderSettings.FogEndDistance = 12f;

        var cam = GameObject.Create<Camera>("Camera", null, new Vector3(0, 1.6f, -3.2f));
        cam.GameObject.Tag = "MainCamera";
        cam.Transform.LookAt(new Vector3(0, 0.55f, 0));
        cam.BackgroundColor = RenderSettings.FogColor;
        cam.FieldOfView = 55f;

        var sun = GameObject.Create<Light>("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.Intensity = 0.9f;
        sun.Color = new Color(1f, 0.96f, 0.88f);

        var glow = GameObject.Create<Light>("Glow", null, new Vector3(-1.2f, 1.0f, -0.6f));
        glow.Type = LightType.Point;
        glow.Color = new Color(1f, 0.45f, 0.2f);
        glow.Intensity = 1.5f;
        glow.Range = 3f;

        var floor = GameObject.Create<MeshRenderer>("Floor");
        floor.Mesh = MeshFactory.Plane(30, 30, 4, 4);
        floor.Material = new Material("Lit") { MainTexture = ProceduralTextures.Checker(256, 8, new Color(0.58f, 0.42f, 0.27f), new Color(0.48f, 0.34f, 0.21f)) };
        floor.Material.MainTextureScale = new Vector2(7, 7);
        floor.Material.SetFloat("_Glossiness", 0.8f);
        floor.Material.SetFloat("_Specular", 0.6f);

        var box = GameObject.Create<MeshRenderer>("Box", null, new Vector3(0, 0.25f, 0));
        box.Mesh = MeshFactory.Box(new Vector3(1.2f, 0.5f, 0.8f));
        box.Material = new Material("Lit") { Color = new Color(0.85f, 0.2f, 0.25f) };
        box.Transform.EulerAngles = new Vector3(0, 20, 0);

        var ball = GameObject.Create<MeshRenderer>("Ball", null, new Vector3(0, 0.8f, 0));
        ball.Mesh = MeshFactory.Sphere(0.3f, 48, 24);
        ball.Material = new Material("Lit") { Color = new Color(0.15f, 0.35f, 0.95f) };
        ball.Material.SetFloat("_Glossiness", 0.9f);
        ball.Material.SetFloat("_Specular", 1f);
        ball.Material.SetFloat("_Reflect", 0.35f);

        var pin = GameObject.Create<MeshRenderer>("Lathe", null, new Vector3(0.85f, 0f, 0.6f));
        pin.Mesh = MeshFactory.Lathe([new(0.03f, 0), new(0.06f, 0.08f), new(0.085f, 0.2f), new(0.05f, 0.4f), new(0.04f, 0.5f), new(0.06f, 0.6f), new(0.0f, 0.68f)], 32);
        pin.Material = new Material("Lit") { Color = new Color(0.95f, 0.95f, 0.92f) };
        pin.Material.SetFloat("_Glossiness", 0.85f);

        var dissolve = GameObject.Create<MeshRenderer>("Dissolving", null, new Vector3(-0.9f, 0.3f, 0.7f));
        dissolve.Mesh = MeshFactory.Sphere(0.3f, 32, 16);
        dissolve.Material = new Material("Dissolve") { Color = new Color(0.3f, 0.9f, 0.4f) };
        dissolve.Material.SetFloat("_Cutoff", 0.45f);
        dissolve.Material.SetColor("_EdgeColor", new Color(1f, 0.6f, 0.1f));

        var shadow = ball.AddComponent<BlobShadow>();
        shadow.Size = 0.7f;
        shadow.FloorHeight = 0.5f;
        shadow.BaseHeight = 0.3f;

        var line = GameObject.Create<LineRenderer>("Line");
        line.SetPositions([new Vector3(-0.6f, 0.02f, -1.2f), new Vector3(0, 0.02f, -0.7f), new Vector3(0.6f, 0.02f, -1.2f)]);
        line.Alignment = LineAlignment.Normal;
        line.StartWidth = 0.12f;
        line.EndWidth = 0.02f;
        line.StartColor = new Color(1f, 1f, 1f, 0.9f);
        line.EndColor = new Color(0.3f, 0.8f, 1f, 0.2f);

        var sparks = GameObject.Create<ParticleSystem>("Sparks", null, new Vector3(0.9f, 0.55f, -0.3f));
        sparks.Material = new Material("ParticleAdditive") { MainTexture = ProceduralTextures.SoftCircle };
        sparks.Transform.EulerAngles = new Vector3(-90, 0, 0);
        sparks.StartColor = new ColorRange(new Color(1f, 0.8f, 0.3f), new Color(1f, 0.4f, 0.1f));
        sparks.StartSize = new FloatRange(0.05f, 0.12f);
        sparks.StartSpeed = new FloatRange(0.8f, 1.6f);
        sparks.GravityModifier = 0.3f;
        sparks.RateOverTime = 60f;
        sparks.SetSeed(3);

        GameObject.Create<UiProbe>("Ui").Text = text;
    }

    /// <summary>Stands in for the UI system: fills the draw list every frame.</summary>
    internal sealed class UiProbe : Component
    {
        private readonly Font _font = new(FontPath());

        public string Text { get; set; } = "";

        protected internal override void LateUpdate()
        {
            var list = UiDrawList.Commands;
            list.Clear();
            float w = Screen.Width, h = Screen.Height;
            var s = w / 360f;
            Quad(list, new Vector2(20 * s, h - 120 * s), new Vector2(w - 20 * s, h - 30 * s), PanelColor);
            var size = 34f * s;
            var x = 36f * s;
            var baseY = h - 96 * s;
            // Rough cell metrics of the bold face: ascent 0.93, descent 0.24 of the size, advance from a width table.
            foreach (var ch in Text)
            {
                var adv = size * Advance(ch);
                var bl = new Vector2(x, baseY - 0.24f * size);
                var tr = new Vector2(x + adv, baseY + 0.93f * size);
                list.Add(new UiDrawCommand
                {
                    Kind = UiDrawKind.Glyph,
                    Codepoint = ch,
                    Font = _font,
                    FontPixelSize = size,
                    Color = TextColor,
                    BottomLeft = bl,
                    BottomRight = new Vector2(tr.X, bl.Y),
                    TopRight = tr,
                    TopLeft = new Vector2(bl.X, tr.Y),
                });
                x += adv;
            }
        }

        private static float Advance(char c) => c switch
        {
            ' ' => 0.35f,
            'i' or 'l' or 'I' or '!' or '.' or ',' => 0.34f,
            'm' or 'w' or 'M' or 'W' or 'Ш' or 'Щ' or 'Ж' or 'ш' or 'щ' or 'ж' => 1.0f,
            _ when char.IsUpper(c) => 0.78f,
            _ => 0.68f,
        };

        private static void Quad(List<UiDrawCommand> list, Vector2 min, Vector2 max, Color color) =>
            list.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Quad,
                Color = color,
                BottomLeft = min,
                BottomRight = new Vector2(max.X, min.Y),
                TopRight = max,
                TopLeft = new Vector2(min.X, max.Y),
            });
    }
}
