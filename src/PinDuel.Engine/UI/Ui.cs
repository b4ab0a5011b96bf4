using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>Shortcuts for building UI in code. Every object gets a rectangle; place it with its RectTransform.</summary>
public static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle (a panel or group), by default 100 × 100 at the parent's centre.</summary>
    public static RectTransform Rect(string name, Transform parent) => RectTransform.Of(new GameObject(name, parent));

    /// <summary>An empty rectangle covering its parent.</summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rt = Rect(name, parent);
        rt.Stretch();
        return rt;
    }

    public static Image Image(string name, Transform parent, Color color)
    {
        var rt = Rect(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A label covering its parent, centred.</summary>
    public static Label Label(string name, Transform parent, string text, float size = 20f, Color? color = null)
    {
        var rt = Stretched(name, parent);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Color.White;
        label.Align = HorizontalAlign.Center;
        label.VerticalAlign = VerticalAlign.Middle;
        return label;
    }

    /// <summary>An image that is a button, with a centred caption (child "Label") when one is given.</summary>
    public static Button Button(string name, Transform parent, Vector2 size, Color color, string? caption = null, Action? onClick = null)
    {
        var image = Image(name, parent, color);
        image.RectTransform.SizeDelta = size;
        var button = image.GameObject.AddComponent<Button>();
        if (caption is not null)
        {
            Label("Label", image.Transform, caption, MathF.Min(24f, size.Y * 0.5f), Color.Black);
        }
        if (onClick is not null)
        {
            button.OnClick += onClick;
        }
        return button;
    }
}
