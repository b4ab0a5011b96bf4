using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PinDuel.Engine.Rendering;
using Raylib_cs;
using BlendMode = PinDuel.Engine.Rendering.BlendMode;
using Material = PinDuel.Engine.Rendering.Material;

namespace PinDuel.Engine;

/// <summary>
/// The picture and depth of the opaque things that stood still, kept from the frame that drew them. While the
/// view (camera, viewport, lights, ambient, fog) stays exactly the same, a frame starts from a copy of them and
/// shades only what moved, changed or blends. A software rasteriser spends most of a frame shading the large
/// still surfaces; copying them back costs a fraction of that.
/// </summary>
internal sealed partial class StillWorld : IDisposable
{
    // A thing joins the kept picture once it has stayed unchanged this many frames (a jittering one never does).
    private const int SettleFrames = 3;
    // A kept picture that is still right is redrawn for newly settled things at most this often.
    private const int RebuildEvery = 15;
    // Kept pictures nobody used for this many frames are given back.
    private const int ReleaseAfter = 300;

    private const int GlDepthBufferBit = 0x100;
    private const int GlColorBufferBit = 0x4000;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;

    private Dictionary<(Renderer, Material), Entry> _seen = [];
    private Dictionary<(Renderer, Material), Entry> _next = [];
    private readonly List<float> _lastKey = [];
    private readonly List<float> _keptKey = [];
    private readonly HashSet<ItemState> _kept = [];
    private readonly HashSet<ItemState> _settled = [];
    private RenderTexture2D? _world;
    private RenderTexture2D? _frame;
    private long _frameNumber;
    private long _builtAt;
    private long _usedAt;

    /// <summary>What a camera pass does with the kept picture.</summary>
    public enum Mode
    {
        /// <summary>Draw everything straight to the screen (the view changed, or nothing stands still).</summary>
        Direct,

        /// <summary>Start from the kept picture and draw the items not in it.</summary>
        Reuse,

        /// <summary>Draw the settled items into a new kept picture first, then as <see cref="Reuse"/>.</summary>
        Build,
    }

    /// <summary>The view's inputs this frame; the pass fills it before <see cref="Plan"/>.</summary>
    public List<float> Key { get; } = [];

    /// <summary>
    /// Decides the pass for <paramref name="items"/> (in drawing order) and marks in <paramref name="kept"/> those
    /// the kept picture holds (or will hold, when building), which the pass then leaves out.
    /// </summary>
    public Mode Plan(List<DrawItem> items, List<bool> kept)
    {
        _frameNumber++;
        _usedAt = _frameNumber;
        var sameView = _lastKey.Count == Key.Count && SameKey(_lastKey, Key);
        _lastKey.Clear();
        _lastKey.AddRange(Key);

        // Each item's state against the last frame's; the still ones up to the first thing whose place in the
        // order matters (blended, or not tested or written into depth) are the candidates.
        _next.Clear();
        _settled.Clear();
        var inOrder = true;
        var states = new ItemState?[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var m = item.Material;
            inOrder &= m.Blend == BlendMode.Opaque && m.ZWrite && m.ZTest && m.RenderQueue < RenderQueue.TransparentThreshold;
            if (!inOrder || TexturesStamp(m) is not { } textures)
            {
                continue;
            }
            var key = (item.Source, m);
            var state = new ItemState(item.Source, item.Mesh, item.Mesh.Version, m, m.Version, m.RenderQueue, m.Cull, item.Model, textures);
            if (_next.ContainsKey(key))
            {
                // Drawn twice with one material: not told apart, so never kept.
                _next[key] = new Entry(state, -1);
                continue;
            }
            var still = _seen.TryGetValue(key, out var e) && e.Still >= 0 && e.State == state ? e.Still + 1 : 0;
            _next[key] = new Entry(state, still);
            states[i] = state;
        }
        for (var i = 0; i < items.Count; i++)
        {
            if (states[i] is { } s && _next[(s.Source, s.Material)].Still >= SettleFrames)
            {
                _settled.Add(s);
            }
        }
        (_seen, _next) = (_next, _seen);

        var valid = _world is not null && SameKey(_keptKey, Key) && _kept.Count > 0 && _kept.IsSubsetOf(_settled);
        Mode mode;
        if (!sameView)
        {
            mode = Mode.Direct;
        }
        else if (valid && (_kept.SetEquals(_settled) || _frameNumber - _builtAt < RebuildEvery))
        {
            mode = Mode.Reuse;
        }
        else if (_settled.Count > 0)
        {
            mode = Mode.Build;
            _kept.Clear();
            _kept.UnionWith(_settled);
            _keptKey.Clear();
            _keptKey.AddRange(Key);
            _builtAt = _frameNumber;
        }
        else
        {
            mode = Mode.Direct;
        }
        kept.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            kept.Add(mode != Mode.Direct && states[i] is { } s && _kept.Contains(s));
        }
        return mode;
    }

    /// <summary>Forgets the kept picture (it must be drawn again before it is used).</summary>
    public void Invalidate()
    {
        _kept.Clear();
        _keptKey.Clear();
    }

    /// <summary>Binds the kept picture (<paramref name="width"/> × <paramref name="height"/>) for drawing into.</summary>
    public void BeginWorld(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        _world = Fit(_world, width, height);
        _frame = Fit(_frame, width, height);
        Rlgl.EnableFramebuffer(_world.Value.Id);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Copies the kept picture and its depth into the frame's own picture and binds that for drawing.</summary>
    public void BeginFrame(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var world = _world!.Value;
        _frame = Fit(_frame, width, height);
        var frame = _frame.Value;
        // Copies are cut by the scissor and, for depth, need writing allowed.
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Rlgl.BindFramebuffer(GlReadFramebuffer, world.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, frame.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit | GlDepthBufferBit);
        Rlgl.EnableFramebuffer(frame.Id);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Copies rows <paramref name="rows"/> of the frame's picture to the screen at (x, y).</summary>
    public void Present(int x, int y, int width, (int Bottom, int Top) rows)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _frame!.Value.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, rows.Bottom, width, rows.Top, x, y + rows.Bottom, x + width, y + rows.Top, GlColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Called once a frame after the passes: gives the pictures back when nothing used them for a while.</summary>
    public void EndFrame(long frame)
    {
        if (_world is null || frame - _usedAt < ReleaseAfter)
        {
            return;
        }
        Dispose();
    }

    public void Dispose()
    {
        foreach (var t in new[] { _world, _frame })
        {
            if (t is { } texture)
            {
                Raylib.UnloadRenderTexture(texture);
            }
        }
        _world = null;
        _frame = null;
        _seen.Clear();
        _next.Clear();
        Invalidate();
    }

    private static RenderTexture2D Fit(RenderTexture2D? current, int width, int height)
    {
        if (current is { } t && t.Texture.Width == width && t.Texture.Height == height)
        {
            return t;
        }
        if (current is { } old)
        {
            // The kept key holds the size, so a picture of the old size is never taken for the new one.
            Raylib.UnloadRenderTexture(old);
        }
        return Raylib.LoadRenderTexture(width, height);
    }

    // The binding of this one takes no arguments; the library's own takes the corners (x0, y0, x1, y1) of both
    // rectangles and copies from the bound read framebuffer to the bound draw one.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private static bool SameKey(List<float> a, List<float> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (var i = 0; i < a.Count; i++)
        {
            // Bit for bit: a value that changed by any amount changes pixels somewhere.
            if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Which textures, at which versions, the material samples; null when one is drawn into by a camera (its
    /// pixels change without a version).
    /// </summary>
    private static long? TexturesStamp(Material m)
    {
        var stamp = 17L;
        foreach (var p in m.Definition.Properties)
        {
            if (p.Type != ShaderPropertyType.Texture)
            {
                continue;
            }
            var t = m.ResolveTexture(p.Name);
            if (t.RenderTarget is not null)
            {
                return null;
            }
            stamp = stamp * 1_000_003 + RuntimeHelpers.GetHashCode(t) * 65_537L + t.Version;
        }
        return stamp;
    }

    private readonly record struct ItemState(Renderer Source, Rendering.Mesh Mesh, int MeshVersion, Material Material, int MaterialVersion,
        int Queue, CullMode Cull, Matrix4x4 Model, long Textures);

    private readonly record struct Entry(ItemState State, int Still);
}
