using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.UI;

/// <summary>A tinted rectangle, optionally textured: plain, nine-patch, or partly filled (bars and radial timers).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws plain colour.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in uv space (v up, image top at 1).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the texture's proportions, fitted inside the rectangle about its pivot.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>0..1 of the image shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Nine-patch borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Canvas units per texture pixel of the borders.</summary>
    public float BorderScale { get; set; } = 1f;

    public bool FillCenter { get; set; } = true;

    protected internal override void Populate(UiDrawBuilder builder, Rect rect)
    {
        if (PreserveAspect && Texture is { } tex && Type != ImageType.Sliced)
        {
            rect = FitAspect(rect, UvRect.Width * tex.Width / MathF.Max(1e-6f, UvRect.Height * tex.Height), RectTransform.Pivot);
        }
        switch (Type)
        {
            case ImageType.Sliced when Texture is not null && Border != Vector4.Zero:
                PopulateSliced(builder, rect, Texture);
                break;
            case ImageType.Filled:
                PopulateFilled(builder, rect);
                break;
            default:
                builder.AddQuad(rect, Color, Texture, UvRect);
                break;
        }
    }

    internal static Rect FitAspect(Rect rect, float aspect, Vector2 pivot)
    {
        if (aspect <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - w) * pivot.X, Width = w };
        }
        var h = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - h) * pivot.Y, Height = h };
    }

    private void PopulateSliced(UiDrawBuilder builder, Rect rect, Texture2D tex)
    {
        float l = Border.X * BorderScale, b = Border.Y * BorderScale, r = Border.Z * BorderScale, t = Border.W * BorderScale;
        // Borders wider than the rectangle shrink together so the corners still meet.
        if (l + r > rect.Width && l + r > 0)
        {
            var k = rect.Width / (l + r);
            l *= k;
            r *= k;
        }
        if (b + t > rect.Height && b + t > 0)
        {
            var k = rect.Height / (b + t);
            b *= k;
            t *= k;
        }
        var uv = UvRect;
        float[] xs = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        float[] ys = [rect.Y, rect.Y + b, rect.YMax - t, rect.YMax];
        float[] us = [uv.X, uv.X + Border.X / tex.Width, uv.XMax - Border.Z / tex.Width, uv.XMax];
        float[] vs = [uv.Y, uv.Y + Border.Y / tex.Height, uv.YMax - Border.W / tex.Height, uv.YMax];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if ((i == 1 && j == 1 && !FillCenter) || xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0)
                {
                    continue;
                }
                builder.AddQuad(
                    Rect.FromMinMax(new(xs[i], ys[j]), new(xs[i + 1], ys[j + 1])),
                    Color,
                    tex,
                    Rect.FromMinMax(new(us[i], vs[j]), new(us[i + 1], vs[j + 1])));
            }
        }
    }

    private void PopulateFilled(UiDrawBuilder builder, Rect rect)
    {
        var f = _fillAmount;
        if (f <= 0f)
        {
            return;
        }
        var uv = UvRect;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = FillOrigin == 1;
                var r = rect with { X = fromRight ? rect.X + rect.Width * (1 - f) : rect.X, Width = rect.Width * f };
                var u = uv with { X = fromRight ? uv.X + uv.Width * (1 - f) : uv.X, Width = uv.Width * f };
                builder.AddQuad(r, Color, Texture, u);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = FillOrigin == 1;
                var r = rect with { Y = fromTop ? rect.Y + rect.Height * (1 - f) : rect.Y, Height = rect.Height * f };
                var u = uv with { Y = fromTop ? uv.Y + uv.Height * (1 - f) : uv.Y, Height = uv.Height * f };
                builder.AddQuad(r, Color, Texture, u);
                break;
            }
            default:
                PopulateRadial(builder, rect, uv, f);
                break;
        }
    }

    /// <summary>
    /// A sweep from the origin direction, built from up to eight triangles (one per octant of the rectangle's
    /// normalised square), each sent as a quad whose last two corners meet, wound like an ordinary quad.
    /// </summary>
    private void PopulateRadial(UiDrawBuilder builder, Rect rect, Rect uv, float f)
    {
        var start = (FillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        var sign = FillClockwise ? -1f : 1f;
        var sweep = f * 360f;
        var centre = new Vector2(0.5f, 0.5f);
        for (var k = 0; k < 8; k++)
        {
            var from = k * 45f;
            if (from >= sweep)
            {
                break;
            }
            var to = MathF.Min(sweep, from + 45f);
            var a = OnSquare(start + sign * from);
            var b = OnSquare(start + sign * to);
            if (FillClockwise)
            {
                (a, b) = (b, a);
            }
            builder.AddQuad(
                new RectCorners(rect.PointAt(centre), rect.PointAt(a), rect.PointAt(b), rect.PointAt(b)),
                new RectCorners(uv.PointAt(centre), uv.PointAt(a), uv.PointAt(b), uv.PointAt(b)),
                Color,
                Texture);
        }
    }

    /// <summary>Where a ray from the centre of the unit square at this angle (degrees, counter-clockwise from +x) leaves it.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        var rad = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }
}
