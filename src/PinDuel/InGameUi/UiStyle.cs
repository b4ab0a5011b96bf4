using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Localization;

namespace PinDuel.InGameUi;

/// <summary>
/// The game's look in one place: a dark translucent panel colour, one warm accent, readable white text with an
/// outline, and the builders the screens use so every panel, text and button shares it.
/// </summary>
public static class UiStyle
{
    public static readonly Color Panel = new(0.05f, 0.08f, 0.15f, 0.82f);
    public static readonly Color PanelSolid = new(0.07f, 0.10f, 0.19f, 0.97f);
    public static readonly Color Box = new(1f, 1f, 1f, 0.09f);
    public static readonly Color BoxStrong = new(1f, 1f, 1f, 0.16f);
    public static readonly Color Accent = Color.FromHex("#FFB627");
    public static readonly Color AccentDark = Color.FromHex("#C7791A");
    public static readonly Color TextColor = Color.White;
    public static readonly Color TextDim = Color.FromHex("#A9B8D0");
    public static readonly Color TextOnAccent = Color.FromHex("#2A1A05");
    public static readonly Color Danger = Color.FromHex("#FF4D5E");
    public static readonly Color Outline = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Backdrop = new(0.01f, 0.02f, 0.05f, 0.66f);

    /// <summary>A rounded panel; <paramref name="radius"/> is the corner radius in canvas units.</summary>
    public static Image RoundedPanel(string name, Transform parent, Color color, float radius = 10f)
    {
        var image = Ui.Image(name, parent, color);
        image.Texture = UiSprites.Rounded;
        image.Type = ImageType.Sliced;
        image.Border = new Vector4(UiSprites.RoundedRadius);
        image.BorderScale = radius / UiSprites.RoundedRadius;
        return image;
    }

    /// <summary>A round image (a disc in the colour, or another round texture).</summary>
    public static Image Round(string name, Transform parent, Color color, float diameter, Engine.Rendering.Texture2D? texture = null)
    {
        var image = Ui.Image(name, parent, color);
        image.Texture = texture ?? UiSprites.Circle;
        image.RectTransform.SizeDelta = new Vector2(diameter);
        return image;
    }

    /// <summary>A label with the game's outline and shadow, covering its parent.</summary>
    public static Label Text(string name, Transform parent, string text, float size, Color? color = null, bool bold = false,
        HorizontalAlign align = HorizontalAlign.Center)
    {
        var label = Ui.Label(name, parent, text, size, color ?? TextColor);
        label.Font = bold ? Font.DefaultBold : Font.Default;
        label.Align = align;
        label.WordWrap = false;
        label.OutlineColor = Outline;
        label.OutlineWidth = MathF.Max(0.6f, size / 22f);
        label.ShadowColor = Shadow;
        label.ShadowOffset = new Vector2(0, -MathF.Max(1f, size / 14f));
        return label;
    }

    /// <summary>A label whose text comes from the localization store when it starts.</summary>
    public static Label LocalizedLabel(string name, Transform parent, string key, float size, Color? color = null, bool bold = false,
        bool upperCase = false, HorizontalAlign align = HorizontalAlign.Center)
    {
        // Texts already loaded go in now, so a label first shown later never flashes its key for a frame.
        var text = LocalizationManager.Instance is { IsReady: true } texts ? texts.Get(key, []) : key;
        var label = Text(name, parent, upperCase ? text.ToUpperInvariant() : text, size, color, bold, align);
        var localized = label.GameObject.AddComponent<LocalizedText>();
        localized.Key = key;
        localized.UpperCase = upperCase;
        return label;
    }

    /// <summary>A rounded button with a lit face and a caption label named "Label".</summary>
    public static Button Button(string name, Transform parent, Vector2 size, Color face, string caption, Color? captionColor = null,
        float fontSize = 18f)
    {
        var image = RoundedPanel(name, parent, face, MathF.Min(size.Y * 0.5f, 14f));
        image.RectTransform.SizeDelta = size;
        var sheen = Ui.Image("Sheen", image.Transform, new Color(1f, 1f, 1f, 0.18f));
        sheen.Texture = UiSprites.Rounded;
        sheen.Type = ImageType.Sliced;
        sheen.Border = new Vector4(UiSprites.RoundedRadius);
        sheen.BorderScale = image.BorderScale;
        sheen.RaycastTarget = false;
        sheen.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        sheen.RectTransform.AnchorMax = Vector2.One;
        sheen.RectTransform.SizeDelta = new Vector2(-4, -2);
        sheen.RectTransform.AnchoredPosition = new Vector2(0, -1);
        var button = image.GameObject.AddComponent<Engine.UI.Button>();
        button.PressScale = 0.94f;
        var label = Text("Label", image.Transform, caption, fontSize, captionColor ?? TextColor, bold: true);
        if (captionColor is { } c && c.R + c.G + c.B < 1f)
        {
            // Dark text on a light face reads better without the dark outline.
            label.OutlineColor = null;
            label.ShadowColor = new Color(1f, 1f, 1f, 0.25f);
        }
        return button;
    }

    /// <summary>An accent-coloured button whose caption is a localization key (upper-cased).</summary>
    public static Button AccentButton(string name, Transform parent, Vector2 size, string captionKey, float fontSize = 18f)
    {
        var button = Button(name, parent, size, Accent, captionKey, TextOnAccent, fontSize);
        Localize(button, captionKey);
        return button;
    }

    /// <summary>A dark button whose caption is a localization key (upper-cased).</summary>
    public static Button DarkButton(string name, Transform parent, Vector2 size, string captionKey, float fontSize = 18f)
    {
        var button = Button(name, parent, size, new Color(0.22f, 0.27f, 0.38f, 1f), captionKey, TextColor, fontSize);
        Localize(button, captionKey);
        return button;
    }

    /// <summary>Places a rectangle: anchored and pivoted at one point of its parent, with a size and an offset.</summary>
    public static RectTransform Place(Component c, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var rt = RectTransform.Of(c.GameObject);
        rt.Place(anchor, size, offset);
        return rt;
    }

    /// <summary>Places a rectangle with its own pivot.</summary>
    public static RectTransform Place(Component c, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 offset)
    {
        var rt = RectTransform.Of(c.GameObject);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    private static void Localize(Engine.UI.Button button, string key)
    {
        var label = button.Transform.Find("Label")!.GameObject;
        var localized = label.AddComponent<LocalizedText>();
        localized.Key = key;
        localized.UpperCase = true;
    }
}
