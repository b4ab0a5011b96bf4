using System.Numerics;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;

namespace PinDuel.Engine;

/// <summary>What a frame must redraw, compared with the last one drawn.</summary>
internal readonly record struct FrameChange(FrameChangeKind Kind, Vector4 Dirty)
{
    public static readonly FrameChange Same = new(FrameChangeKind.Same, default);

    public static readonly FrameChange Full = new(FrameChangeKind.Full, default);

    public static readonly FrameChange Refresh = new(FrameChangeKind.Refresh, default);
}

internal enum FrameChangeKind
{
    /// <summary>The picture on screen is still right.</summary>
    Same,

    /// <summary>Only the UI's commands inside <see cref="FrameChange.Dirty"/> (x, y, width, height) changed.</summary>
    Partial,

    /// <summary>Nothing changed, but the kept picture is shown again all the same.</summary>
    Refresh,

    /// <summary>Everything is drawn.</summary>
    Full,
}

/// <summary>
/// Tells whether this frame would draw exactly what the last drawn one did (no camera renders, and the UI's draw list is
/// the same command for command, with no texture or material changed since), and when the UI is kept in a picture of
/// its own, which rectangle of it changed.
/// </summary>
internal sealed class UnchangedFrames
{
    // A still screen is shown again this often all the same (a window uncovered, a driver that lost the picture).
    private const int MaxSkipped = 15;

    // A change over more of the screen than this is cheaper drawn whole than clipped.
    private const float MaxPartialShare = 0.5f;

    private readonly List<UiDrawCommand> _last = [];
    private readonly List<(int Texture, int Material)> _versions = [];
    private (int X, int Y, int W, int H) _area;
    private int _skipped;
    private bool _keptValid;

    /// <summary>
    /// What this frame must draw, against the last frame drawn. With <paramref name="kept"/> the UI is drawn into a kept
    /// picture, so a change confined to a small rectangle is drawn alone, and a still screen is shown again from it.
    /// </summary>
    public FrameChange Compare((int X, int Y, int W, int H) area, bool kept) => Classify(area, kept, UiDrawList.Commands);

    /// <summary>The frame was left undrawn: the last drawn one is still what the next is compared with.</summary>
    public void Skipped() => _skipped++;

    /// <summary>The frame was drawn as <paramref name="change"/> says: it becomes the one the next is compared with.</summary>
    public void Drawn((int X, int Y, int W, int H) area, FrameChange change, bool kept)
    {
        _skipped = 0;
        _keptValid = kept && Camera.AllCameras.Count == 0;
        if (change.Kind == FrameChangeKind.Refresh)
        {
            return;
        }
        var commands = UiDrawList.Commands;
        _area = area;
        _last.Clear();
        _last.AddRange(commands);
        _versions.Clear();
        foreach (var c in commands)
        {
            _versions.Add(Versions(c));
        }
    }

    private FrameChange Classify((int X, int Y, int W, int H) area, bool kept, List<UiDrawCommand> commands)
    {
        if (area != _area || Camera.AllCameras.Count != 0 || commands.Count != _last.Count || (kept && !_keptValid))
        {
            return FrameChange.Full;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var changed = false;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c == _last[i] && Versions(c) == _versions[i])
            {
                continue;
            }
            if (!kept)
            {
                return FrameChange.Full;
            }
            changed = true;
            Grow(c, ref x0, ref y0, ref x1, ref y1);
            Grow(_last[i], ref x0, ref y0, ref x1, ref y1);
        }
        if (!changed)
        {
            return _skipped < MaxSkipped ? FrameChange.Same : kept ? FrameChange.Refresh : FrameChange.Full;
        }
        // A pixel of margin: filtering and rounding reach just past a quad's corners.
        x0 = MathF.Max(0, MathF.Floor(x0) - 1);
        y0 = MathF.Max(0, MathF.Floor(y0) - 1);
        x1 = MathF.Min(area.W, MathF.Ceiling(x1) + 1);
        y1 = MathF.Min(area.H, MathF.Ceiling(y1) + 1);
        if (x1 <= x0 || y1 <= y0)
        {
            return FrameChange.Refresh;
        }
        var w = x1 - x0;
        var h = y1 - y0;
        return w * h > MaxPartialShare * area.W * area.H
            ? FrameChange.Full
            : new FrameChange(FrameChangeKind.Partial, new Vector4(x0, y0, w, h));
    }

    private static void Grow(in UiDrawCommand c, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (c.Kind is UiDrawKind.PushClip or UiDrawKind.PopClip)
        {
            if (c.Kind == UiDrawKind.PushClip)
            {
                x0 = MathF.Min(x0, c.ClipRect.X);
                y0 = MathF.Min(y0, c.ClipRect.Y);
                x1 = MathF.Max(x1, c.ClipRect.X + c.ClipRect.Z);
                y1 = MathF.Max(y1, c.ClipRect.Y + c.ClipRect.W);
            }
            return;
        }
        foreach (var p in (ReadOnlySpan<Vector2>)[c.BottomLeft, c.BottomRight, c.TopRight, c.TopLeft])
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
    }

    private static (int, int) Versions(UiDrawCommand c) => (c.Texture?.Version ?? 0, c.Material?.Version ?? 0);
}
