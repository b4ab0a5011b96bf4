using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>
/// Builds the five-frame sheet of one side as the display expects it: "Frame1" to "Frame5", each with its ball boxes
/// in order (three in the last frame), each box's first child the label, and a "Result" label for the running score.
/// </summary>
public static class ScoresheetView
{
    public const float FrameWidth = 60f;
    public const float LastFrameWidth = 80f;
    public const float Gap = 3f;
    public static readonly float Width = 4 * FrameWidth + LastFrameWidth + 4 * Gap;

    /// <summary>A sheet row of <see cref="Width"/> × <paramref name="height"/>, centred in its parent.</summary>
    public static ScoresheetUI Build(string name, Transform parent, Color sideColor, float height = 38f)
    {
        var root = Ui.Rect(name, parent);
        root.SizeDelta = new Vector2(Width, height);
        var x = 0f;
        for (var f = 0; f < ScoresheetUI.Frames; f++)
        {
            var last = f == ScoresheetUI.Frames - 1;
            var w = last ? LastFrameWidth : FrameWidth;
            var frame = UiStyle.RoundedPanel("Frame" + (f + 1), root.Transform, UiStyle.Box, 6f);
            UiStyle.Place(frame, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(w, height), new Vector2(x, 0));
            frame.RaycastTarget = false;
            var balls = last ? 3 : 2;
            var boxW = (w - 6f) / balls;
            var boxH = height * 0.44f;
            for (var b = 0; b < balls; b++)
            {
                var box = UiStyle.RoundedPanel("Ball" + (b + 1), frame.Transform, b == balls - 1 || last ? UiStyle.BoxStrong : new Color(1f, 1f, 1f, 0f), 4f);
                box.RaycastTarget = false;
                UiStyle.Place(box, new Vector2(0, 1), new Vector2(0, 1), new Vector2(boxW - 2f, boxH), new Vector2(3f + b * boxW + 1f, -3f));
                var label = UiStyle.Text("Label", box.Transform, "", height * 0.34f, bold: true);
                label.OutlineWidth = 0.6f;
            }
            var result = UiStyle.Text(ScoresheetUI.ResultChild, frame.Transform, "", height * 0.42f, bold: true);
            var rt = result.RectTransform;
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(1, 0);
            rt.Pivot = new Vector2(0.5f, 0);
            rt.SizeDelta = new Vector2(0, height * 0.5f);
            rt.AnchoredPosition = new Vector2(0, 1);
            // The frame's number, small in the lower corner, so a sheet reads without counting boxes.
            var number = UiStyle.Text("Number", frame.Transform, (f + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                height * 0.26f, UiStyle.TextDim, bold: true, HorizontalAlign.Left);
            number.OutlineColor = null;
            number.ShadowColor = null;
            UiStyle.Place(number, new Vector2(0, 0), new Vector2(0, 0), new Vector2(14, height * 0.3f), new Vector2(4, 2));
            x += w + Gap;
        }
        var tag = Ui.Image("SideTag", root.Transform, sideColor);
        tag.Texture = UiSprites.Rounded;
        tag.Type = ImageType.Sliced;
        tag.Border = new Vector4(UiSprites.RoundedRadius);
        tag.BorderScale = 2f / UiSprites.RoundedRadius;
        tag.RaycastTarget = false;
        UiStyle.Place(tag, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(4, height - 8f), new Vector2(-4, 0));
        return root.GameObject.AddComponent<ScoresheetUI>();
    }
}
