using System.Numerics;
using System.Runtime.CompilerServices;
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
internal sealed class StillWorld : IDisposable
{
    // A thing joins the kept picture once it has stayed unchanged this many frames (a jittering one never does).
    private const int SettleFrames = 3;
    // A kept picture that is still right is redrawn for newly settled things at most this often.
    private const int RebuildEvery = 15;
    // Kept pictures nobody used for this many frames are given back.
    private const int ReleaseAfter = 300;

    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlNearest = 0x2600;

    // Copies the kept colour and depth, pixel for pixel, into the screen (whose depth was just cleared to the far end).
    private const string RestoreFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D keptDepth;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
            gl_FragDepth = texture(keptDepth, fragTexCoord).r;
        }
        """;

    private Dictionary<(Renderer, Material), Entry> _seen = [];
    private Dictionary<(Renderer, Material), Entry> _next = [];
    private readonly List<float> _lastKey = [];
    private readonly List<float> _keptKey = [];
    private readonly HashSet<ItemState> _kept = [];
    private readonly HashSet<ItemState> _settled = [];
    private Kept? _world;
    private Shader? _restore;
    private int _restoreDepth = -1;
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

    // Each item's state this frame, reused between frames (only the first items.Count count).
    private ItemState?[] _states = [];

    /// <summary>
    /// Decides the pass for <paramref name="items"/> (in drawing order) and marks in <paramref name="kept"/> those
    /// the kept picture holds (or will hold, when building), which the pass then leaves out.
    /// </summary>
    public Mode Plan(List<DrawItem> items, List<bool> kept)
    {
        _frameNumber++;
        _usedAt = _frameNumber;
        var sameView = SameKey(_lastKey, Key);
        _lastKey.Clear();
        _lastKey.AddRange(Key);

        // Each item's state against the last frame's; the still ones up to the first thing whose place in the
        // order matters (blended, or not tested or written into depth) are the candidates.
        _next.Clear();
        _settled.Clear();
        var inOrder = true;
        if (_states.Length < items.Count)
        {
            _states = new ItemState?[Math.Max(items.Count, 2 * _states.Length)];
        }
        var states = _states;
        Array.Clear(states, 0, items.Count);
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
        if (_world is not { } w || w.Width != width || w.Height != height)
        {
            // The kept key holds the size, so a picture of the old size is never taken for the new one.
            _world?.Unload();
            _world = Kept.Load(width, height);
        }
        Rlgl.EnableFramebuffer(_world.Value.Fbo);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Goes back to drawing on the screen.</summary>
    public static void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Draws the kept colour and depth into the screen's viewport (bound, its depth cleared), rows r0 to r1 of it.
    /// </summary>
    public void Restore(int width, int height, int r0, int r1)
    {
        var world = _world!.Value;
        if (_restore is null)
        {
            _restore = Raylib.LoadShaderFromMemory(null, RestoreFragment);
            _restoreDepth = Raylib.GetShaderLocation(_restore.Value, "keptDepth");
        }
        var shader = _restore.Value;
        Rlgl.DrawRenderBatchActive();
        if (r0 > 0 || r1 < height)
        {
            Rlgl.EnableScissorTest();
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        PixelSpace.Push(width, height);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValueTexture(shader, _restoreDepth, new Raylib_cs.Texture2D { Id = world.Depth, Width = width, Height = height, Mipmaps = 1 });
        Rlgl.SetTexture(world.Color);
        PixelSpace.Quad(width, height);
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        PixelSpace.Pop();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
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
        _world?.Unload();
        _world = null;
        if (_restore is { } shader)
        {
            Raylib.UnloadShader(shader);
            _restore = null;
        }
        _seen.Clear();
        _next.Clear();
        Invalidate();
    }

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

    /// <summary>A framebuffer whose colour and depth are both textures, so they can be drawn back.</summary>
    private readonly record struct Kept(uint Fbo, uint Color, uint Depth, int Width, int Height)
    {
        public static unsafe Kept Load(int width, int height)
        {
            var fbo = Rlgl.LoadFramebuffer();
            var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            var depth = Rlgl.LoadTextureDepth(width, height, false);
            foreach (var t in new[] { color, depth })
            {
                Rlgl.TextureParameters(t, GlTextureMinFilter, GlNearest);
                Rlgl.TextureParameters(t, GlTextureMagFilter, GlNearest);
            }
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo))
            {
                Log.Warning("The kept picture's framebuffer is not complete.");
            }
            return new Kept(fbo, color, depth, width, height);
        }

        public void Unload()
        {
            Rlgl.UnloadTexture(Color);
            // Also deletes the depth attached to it.
            Rlgl.UnloadFramebuffer(Fbo);
        }
    }
}
