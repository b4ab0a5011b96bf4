using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.UI;

/// <summary>
/// Given to a graphic while the draw list is built: takes shapes in the graphic's own space (canvas units, pivot at the
/// origin) and adds them to the list in screen pixels, with the fading groups' alpha and the button tint applied.
/// </summary>
public sealed class UiDrawBuilder
{
    private List<UiDrawCommand> _output = [];

    /// <summary>From the graphic's own space to screen pixels.</summary>
    public Matrix4x4 LocalToScreen { get; private set; } = Matrix4x4.Identity;

    /// <summary>Product of the fading groups' alphas above the graphic.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>Screen pixels per unit of the graphic's own space (vertically), for sizing text.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    private Color _tint = Color.White;
    private Material? _material;

    internal void Begin(List<UiDrawCommand> output, Matrix4x4 localToScreen, float alpha, Color tint, Material? material = null)
    {
        _output = output;
        _material = material;
        LocalToScreen = localToScreen;
        Alpha = alpha;
        _tint = tint;
        var up = Vector3.TransformNormal(Vector3.UnitY, localToScreen);
        PixelsPerUnit = new Vector2(up.X, up.Y).Length();
    }

    /// <summary>The colour that will be drawn for a given graphic colour.</summary>
    public Color Final(Color c) => new(c.R * _tint.R, c.G * _tint.G, c.B * _tint.B, c.A * _tint.A * Alpha);

    /// <summary>An axis-aligned rectangle of the graphic's space with texture coordinates from a rectangle of uv space.</summary>
    public void AddQuad(Rect local, Color color, Texture2D? texture = null, Rect? uv = null)
    {
        var c = Final(color);
        if (c.A <= 0f)
        {
            return;
        }
        var u = uv ?? new Rect(0, 0, 1, 1);
        var s = RectCorners.Transform(local, LocalToScreen);
        _output.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            BottomLeft = s.BottomLeft,
            BottomRight = s.BottomRight,
            TopRight = s.TopRight,
            TopLeft = s.TopLeft,
            Color = c,
            Texture = texture,
            UvMin = u.Min,
            UvMax = u.Max,
            Material = _material,
        });
    }

    /// <summary>Any four corners with their own texture coordinates (fills, warped shapes).</summary>
    public void AddQuad(RectCorners local, RectCorners uvs, Color color, Texture2D? texture = null)
    {
        var c = Final(color);
        if (c.A <= 0f)
        {
            return;
        }
        var uvBounds = uvs.Bounds;
        _output.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            BottomLeft = ToScreen(local.BottomLeft),
            BottomRight = ToScreen(local.BottomRight),
            TopRight = ToScreen(local.TopRight),
            TopLeft = ToScreen(local.TopLeft),
            Color = c,
            Texture = texture,
            UvMin = uvBounds.Min,
            UvMax = uvBounds.Max,
            CornerUvs = uvs,
            Material = _material,
        });
    }

    /// <summary>One character drawn into its cell (given in the graphic's space); the size is in the graphic's units.</summary>
    public void AddGlyph(RectCorners cell, int codepoint, Font font, float size, Color color)
    {
        var c = Final(color);
        if (c.A <= 0f)
        {
            return;
        }
        _output.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Glyph,
            BottomLeft = ToScreen(cell.BottomLeft),
            BottomRight = ToScreen(cell.BottomRight),
            TopRight = ToScreen(cell.TopRight),
            TopLeft = ToScreen(cell.TopLeft),
            Color = c,
            Codepoint = codepoint,
            Font = font,
            FontPixelSize = size * PixelsPerUnit,
        });
    }

    public Vector2 ToScreen(Vector2 local) => RectCorners.Apply(local, LocalToScreen);
}
