using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.UI;

/// <summary>A texture drawn over the rectangle as it is (thumbnails, render targets).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The picture; null draws plain colour.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in uv space (v up, image top at 1).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Populate(UiDrawBuilder builder, Rect rect) =>
        builder.AddQuad(rect, Color, Texture, UvRect);
}
