using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>Small icons drawn from the shared shapes, so the screens need no picture files.</summary>
public static class Icons
{
    public static readonly Color GemColor = Color.FromHex("#35E0C9");
    public static readonly Color CoinColor = Color.FromHex("#FFC93C");

    /// <summary>A cut gem: a turned square with a lighter facet.</summary>
    public static RectTransform Gem(string name, Transform parent, float size)
    {
        var root = Ui.Rect(name, parent);
        root.SizeDelta = new Vector2(size);
        var body = UiStyle.RoundedPanel("Body", root.Transform, GemColor, size * 0.12f);
        body.RaycastTarget = false;
        body.RectTransform.SizeDelta = new Vector2(size * 0.68f);
        body.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var facet = UiStyle.RoundedPanel("Facet", body.Transform, new Color(1f, 1f, 1f, 0.45f), size * 0.08f);
        facet.RaycastTarget = false;
        UiStyle.Place(facet, new Vector2(0, 1), new Vector2(0, 1), new Vector2(size * 0.3f), new Vector2(size * 0.07f, -size * 0.07f));
        return root;
    }

    /// <summary>A gold coin with a rim.</summary>
    public static RectTransform Coin(string name, Transform parent, float size)
    {
        var coin = UiStyle.Round(name, parent, CoinColor, size);
        coin.RaycastTarget = false;
        var rim = UiStyle.Round("Rim", coin.Transform, UiStyle.AccentDark, size * 0.72f, UiSprites.ThinRing);
        rim.RaycastTarget = false;
        var shine = UiStyle.Round("Shine", coin.Transform, new Color(1f, 1f, 1f, 0.5f), size * 0.28f);
        shine.RaycastTarget = false;
        shine.RectTransform.AnchoredPosition = new Vector2(-size * 0.16f, size * 0.16f);
        return coin.RectTransform;
    }

    /// <summary>A cross of two turned bars.</summary>
    public static RectTransform Cross(string name, Transform parent, float size, Color color)
    {
        var root = Ui.Rect(name, parent);
        root.SizeDelta = new Vector2(size);
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = UiStyle.RoundedPanel("Bar", root.Transform, color, size * 0.08f);
            bar.RaycastTarget = false;
            bar.RectTransform.SizeDelta = new Vector2(size, size * 0.17f);
            bar.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        }
        return root;
    }

    /// <summary>A round dark button with a cross.</summary>
    public static Button CloseButton(string name, Transform parent, float size)
    {
        var face = UiStyle.Round(name, parent, new Color(0.22f, 0.27f, 0.38f, 1f), size);
        var ring = UiStyle.Round("Ring", face.Transform, new Color(1f, 1f, 1f, 0.25f), size, UiSprites.ThinRing);
        ring.RaycastTarget = false;
        Cross("Cross", face.Transform, size * 0.45f, Color.White);
        var button = face.GameObject.AddComponent<Button>();
        button.PressScale = 0.9f;
        return button;
    }
}
