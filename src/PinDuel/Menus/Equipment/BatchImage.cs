using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;

namespace PinDuel.Menus.Equipment;

/// <summary>
/// A picture drawn from its material's textures: "_Texture" (a coin pack), then "_Ball", then "_Symbol" over the
/// same rectangle. Swapping the material swaps the picture; a shared material is never changed in place.
/// </summary>
public sealed class BatchImage : Graphic
{
    public const string TextureProperty = "_Texture";
    public const string BallProperty = "_Ball";
    public const string SymbolProperty = "_Symbol";

    public BatchImage() => RaycastTarget = false;

    // Holds the textures only: the picture is drawn in the plain look, not through this material's shader.
    public new Material Material { get; set; } = new("Transparent", "BatchImage");

    protected override void Populate(UiDrawBuilder builder, Rect rect)
    {
        foreach (var name in (ReadOnlySpan<string>)[TextureProperty, BallProperty, SymbolProperty])
        {
            if (Material.GetTexture(name) is { } texture)
                builder.AddQuad(rect, Color, texture);
        }
    }
}
