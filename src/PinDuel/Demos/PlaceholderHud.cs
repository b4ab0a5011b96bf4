using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Localization;
using PinDuel.Scenes;

namespace PinDuel.Demos;

/// <summary>The placeholder's UI: a title panel with the rack's pin marks, the banner that fades in, and the roll button.</summary>
public static class PlaceholderHud
{
    public const string TitleKey = "welcome";
    public const string SubtitleKey = "practice_msg";
    public const string BannerKey = "good";
    public const string ButtonKey = "play";

    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color PanelColor = Color.FromHex("#141A33").WithAlpha(0.86f);
    public static readonly Color ButtonColor = Color.FromHex("#FF7A1A");

    public static void Build(PlaceholderDemo demo, LocalizationManager texts)
    {
        var rounded = PlaceholderArt.RoundedRect();
        var canvas = Ui.Canvas("Hud");

        var panel = Ui.Image("Panel", canvas.Transform, PanelColor);
        Slice(panel, rounded);
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(336, 104), new Vector2(0, -14));

        var title = Ui.Label("Title", panel.Transform, texts.Get(TitleKey), 30f, Gold);
        title.Font = Font.DefaultBold;
        title.Align = HorizontalAlign.Left;
        title.VerticalAlign = VerticalAlign.Top;
        title.ShadowColor = Color.Black.WithAlpha(0.6f);
        title.RectTransform.Stretch(18, 50, 110, 12);
        title.BestFit = true;

        var subtitle = Ui.Label("Subtitle", panel.Transform, texts.Get(SubtitleKey), 14f, new Color(0.86f, 0.88f, 0.95f));
        subtitle.Align = HorizontalAlign.Left;
        subtitle.VerticalAlign = VerticalAlign.Top;
        subtitle.RectTransform.Stretch(18, 10, 110, 52);
        subtitle.BestFit = true;
        subtitle.MinFontSize = 10f;

        // The rack as seen from the bowler: the head pin at the bottom, the back row on top.
        var rack = Ui.Rect("Rack", panel.Transform);
        rack.Place(new Vector2(1f, 0.5f), new Vector2(80, 80), new Vector2(-14, 0));
        var pinNumber = 0;
        for (var row = 0; row < 4; row++)
        {
            for (var j = 0; j <= row; j++)
            {
                var dot = Ui.Image($"Pin {++pinNumber}", rack.Transform, Color.White);
                Slice(dot, rounded, 0.25f);
                dot.RaycastTarget = false;
                dot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(14, 14), new Vector2((j - row * 0.5f) * 19f, (row - 1.5f) * 17f));
                demo.AddRackDot(dot);
            }
        }

        var bannerRoot = Ui.Rect("Banner", canvas.Transform);
        bannerRoot.Place(new Vector2(0.5f, 0.4f), new Vector2(240, 84));
        var banner = bannerRoot.GameObject.AddComponent<FadeGroup>();
        banner.Alpha = 0f;
        banner.BlocksRaycasts = false;
        banner.Interactable = false;
        var ribbon = Ui.Image("Ribbon", bannerRoot.Transform, Color.FromHex("#7B2CBF").WithAlpha(0.85f));
        Slice(ribbon, rounded);
        ribbon.RectTransform.Stretch();
        ribbon.RaycastTarget = false;
        var bannerText = Ui.Label("Text", bannerRoot.Transform, texts.Get(BannerKey), 52f, Gold);
        bannerText.Font = Font.DefaultBold;
        bannerText.OutlineColor = Color.FromHex("#2A0E4A");
        bannerText.OutlineWidth = 2f;
        bannerText.BestFit = true;
        demo.Banner = banner;

        var button = Ui.Button("Roll", canvas.Transform, new Vector2(212, 60), ButtonColor);
        Slice(button.GetComponent<Image>()!, rounded);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(212, 60), new Vector2(0, 44));
        button.PressScale = 0.94f;
        button.PressedColor = new Color(0.85f, 0.8f, 0.75f);
        var caption = Ui.Label("Label", button.Transform, texts.Get(ButtonKey), 28f, Color.White);
        caption.Font = Font.DefaultBold;
        caption.ShadowColor = Color.FromHex("#8A3300");
        caption.ShadowOffset = new Vector2(0, -2);
        demo.RollButton = button;
    }

    private static void Slice(Image image, Engine.Rendering.Texture2D texture, float scale = 0.5f)
    {
        image.Texture = texture;
        image.Type = ImageType.Sliced;
        image.Border = new Vector4(24);
        image.BorderScale = scale;
    }
}
