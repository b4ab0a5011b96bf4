using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>Tweens for UI values; each is tied to its component, so destroying it stops them.</summary>
public static class UiTweens
{
    public static ValueTween<float> Fade(FadeGroup group, float to, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, to, duration, group);

    public static ValueTween<Color> Color(Graphic graphic, Color to, float duration) =>
        Tweens.To(() => graphic.Color, c => graphic.Color = c, to, duration, graphic);

    public static ValueTween<float> Alpha(Graphic graphic, float to, float duration) =>
        Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), to, duration, graphic);

    public static ValueTween<Vector2> AnchoredPosition(RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, duration, rect);

    public static ValueTween<Vector2> SizeDelta(RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(() => rect.SizeDelta, s => rect.SizeDelta = s, to, duration, rect);

    public static ValueTween<float> Fill(Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, f => image.FillAmount = f, to, duration, image);
}
