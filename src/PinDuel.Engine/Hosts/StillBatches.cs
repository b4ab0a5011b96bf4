using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PinDuel.Engine.Rendering;
using BlendMode = PinDuel.Engine.Rendering.BlendMode;
using Material = PinDuel.Engine.Rendering.Material;
using Mesh = PinDuel.Engine.Rendering.Mesh;

namespace PinDuel.Engine;

/// <summary>
/// Still surfaces merged into few draws. A software rasteriser pays the driver's set-up for every draw on the main
/// thread, and surfaces whose light is baked (or that take no light) need nothing per object but their material's
/// values: those drawn with the same values, textures and build are put together in world space, their colour and
/// texture placement carried in the vertices, and drawn in one call at the place of the nearest of them. A batch is
/// made again only when the set of its members changes (one moved, was re-baked, changed colour, came or went), and a
/// member joins only once it has stayed the same a few frames, so something that keeps changing stays a draw of its own.
/// Members lie in a batch in order along its longest side, so those out of view are left out by drawing only the runs
/// of members that may show, nearest first.
/// </summary>
internal sealed class StillBatches
{
    // Frames a member must stay the same before it joins its batch.
    internal const int SettleFrames = 3;
    private const int ForgetAfter = 300;

    // Carried by the vertices of a batch.
    private static readonly string[] Carried = ["_Color", "_MainTex_ST"];
    // Taken by the bake, or left out of the baked build.
    private static readonly string[] BakedTerms = ["_Glossiness", "_Specular", "_Reflect", "_RimColor"];

    private readonly Dictionary<Material, KeyEntry> _keys = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly Dictionary<(Renderer, Mesh, Material), MemberState> _members = [];
    private readonly Dictionary<(Renderer, Mesh), WorldCopy> _copies = [];
    private readonly Dictionary<Material, Chunk> _chunks = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> _used = [];
    private readonly List<Batch?> _firstAt = [];
    private readonly List<bool> _taken = [];
    private readonly List<DrawItem> _output = [];
    private long _frame;

    /// <summary>How many batches the last pass drew, and how many items went into them (for tests).</summary>
    public (int Batches, int Members) LastPass { get; private set; }

    /// <summary>How many times a batch's meshes were made (for tests).</summary>
    public int Builds { get; private set; }

    /// <summary>Starts a camera pass over <paramref name="count"/> items.</summary>
    public void Begin(long frame, int count)
    {
        _frame = frame;
        foreach (var b in _used)
        {
            b.Current.Clear();
        }
        _used.Clear();
        _firstAt.Clear();
        _taken.Clear();
        for (var i = 0; i < count; i++)
        {
            _firstAt.Add(null);
            _taken.Add(false);
        }
    }

    /// <summary>
    /// Offers the item at <paramref name="index"/> for a batch: <paramref name="baked"/> is its copy in world space
    /// with its light baked in (drawn with back faces culled), or null for an item that takes no light, whose copy is
    /// made here; <paramref name="features"/> is its build without fog (a batch decides its fog as a whole).
    /// </summary>
    public void Offer(int index, DrawItem item, Mesh? baked, ProgramFeatures features)
    {
        var m = item.Material;
        if (m.Blend != BlendMode.Opaque || !m.ZWrite || !m.ZTest || m.IsTransparent)
        {
            return;
        }
        var key = KeyOf(m, features, baked is not null);
        if (key is null)
        {
            return;
        }
        var world = baked ?? Copy(item);
        if (world is null || world.VertexCount == 0)
        {
            return;
        }
        var member = new Member(world, m.Color, St(m));
        var at = (item.Source, item.Mesh, m);
        if (!_members.TryGetValue(at, out var state) || state.Member != member)
        {
            state = new MemberState(member, _frame);
            _members[at] = state;
        }
        state.LastUsed = _frame;
        if (_frame - state.Since < SettleFrames)
        {
            return;
        }
        if (!_batches.TryGetValue(key, out var batch))
        {
            // Whichever member came first stands for the batch in the kept still world's bookkeeping.
            batch = new Batch(key) { Source = item.Source };
            _batches[key] = batch;
        }
        if (batch.Current.Count == 0)
        {
            _used.Add(batch);
            _firstAt[index] = batch;
            batch.Template = m;
            batch.Depth = item.Depth;
        }
        batch.Current.Add(member);
        batch.LastUsed = _frame;
        _taken[index] = true;
    }

    /// <summary>
    /// The pass's items with the batched ones replaced by their batches' draws; with <paramref name="view"/>, each
    /// draws only its members that may show in it (see <see cref="ViewCulling"/>), and none at all when none may.
    /// </summary>
    /// <param name="items">The pass's items, in drawing order.</param>
    /// <param name="view">The view and the rows of it not covered (−1 to 1), or null to draw every member.</param>
    public List<DrawItem> Compose(List<DrawItem> items, (RenderView View, float Bottom, float Top)? view = null)
    {
        if (_used.Count == 0)
        {
            LastPass = (0, 0);
            Forget();
            return items;
        }
        var members = 0;
        foreach (var b in _used)
        {
            members += b.Current.Count;
            if (!b.Holds())
            {
                Build(b);
            }
        }
        // Reused: the pass is done with the last frame's list before it asks for the next.
        var output = _output;
        output.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            if (_firstAt[i] is { } b)
            {
                foreach (var chunk in b.Chunks)
                {
                    if (chunk.Pick(view))
                    {
                        output.Add(new DrawItem(chunk.Mesh, chunk.Material, Matrix4x4.Identity, b.Depth, 0, b.Source!));
                    }
                }
            }
            else if (!_taken[i])
            {
                output.Add(items[i]);
            }
        }
        LastPass = (_used.Count, members);
        Forget();
        return output;
    }

    /// <summary>The batch draw <paramref name="material"/> belongs to, or null when it is not one.</summary>
    public Chunk? ChunkOf(Material material) => _chunks.GetValueOrDefault(material);

    /// <summary>Gives back what was not drawn for a while (its scene is gone).</summary>
    private void Forget()
    {
        if (_frame % ForgetAfter != 0)
        {
            return;
        }
        foreach (var (k, s) in _members.ToArray())
        {
            if (_frame - s.LastUsed > ForgetAfter)
            {
                _members.Remove(k);
            }
        }
        foreach (var (k, c) in _copies.ToArray())
        {
            if (_frame - c.LastUsed > ForgetAfter)
            {
                _copies.Remove(k);
            }
        }
        foreach (var (k, b) in _batches.ToArray())
        {
            if (_frame - b.LastUsed > ForgetAfter)
            {
                foreach (var chunk in b.Chunks)
                {
                    _chunks.Remove(chunk.Material);
                }
                _batches.Remove(k);
            }
        }
        foreach (var (m, e) in _keys.ToArray())
        {
            if (_frame - e.LastUsed > ForgetAfter)
            {
                _keys.Remove(m);
            }
        }
    }

    /// <summary>
    /// What a batch of <paramref name="m"/> shares with its other members: its shader, build, culling, queue,
    /// textures and every value the vertices do not carry. Null when it cannot join one.
    /// </summary>
    private BatchKey? KeyOf(Material m, ProgramFeatures features, bool baked)
    {
        if (_keys.TryGetValue(m, out var e) && e.Version == m.Version && e.Features == features && e.Baked == baked)
        {
            e.LastUsed = _frame;
            return e.Key;
        }
        var textures = new List<Texture2D>();
        var values = new List<float>();
        BatchKey? key = null;
        var fits = true;
        foreach (var p in m.Definition.Properties)
        {
            if (p.Type == ShaderPropertyType.Texture)
            {
                var t = m.ResolveTexture(p.Name);
                // Drawn into by a camera: its pixels are not the texture's to keep.
                fits &= t.RenderTarget is null;
                textures.Add(t);
                continue;
            }
            if (Carried.Contains(p.Name) || (baked && BakedTerms.Contains(p.Name)))
            {
                continue;
            }
            values.AddRange(m.ResolveValues(p));
        }
        var c = m.Color;
        // A colour past white would be cut off in the vertices.
        fits &= c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f;
        if (fits)
        {
            key = new BatchKey(m.Definition, features, baked ? CullMode.Back : m.Cull, m.RenderQueue, [.. textures], [.. values], baked);
        }
        _keys[m] = new KeyEntry(m.Version, features, baked, key) { LastUsed = _frame };
        return key;
    }

    private static Vector4 St(Material m)
    {
        var p = m.Definition.FindProperty("_MainTex_ST");
        if (p is null)
        {
            return new Vector4(1f, 1f, 0f, 0f);
        }
        var v = m.ResolveValues(p);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>The item's mesh moved into world space, made again when the mesh or its place changes.</summary>
    private Mesh? Copy(DrawItem item)
    {
        var at = (item.Source, item.Mesh);
        if (_copies.TryGetValue(at, out var copy) && copy.Version == item.Mesh.Version && copy.Model == item.Model)
        {
            copy.LastUsed = _frame;
            return copy.Mesh;
        }
        var mesh = item.Mesh;
        Mesh? world = null;
        if (mesh.Validate() is null && Matrix4x4.Invert(item.Model, out var inverse))
        {
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var vertices = new Vector3[mesh.VertexCount];
            var normals = new Vector3[mesh.VertexCount];
            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i] = Vector3.Transform(mesh.Vertices[i], item.Model);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n;
            }
            world = new Mesh("world");
            world.Set(vertices, [.. mesh.Indices], normals, [.. mesh.Uv], mesh.Colors is null ? null : [.. mesh.Colors]);
        }
        _copies[at] = new WorldCopy(mesh.Version, item.Model, world) { LastUsed = _frame };
        return world;
    }

    /// <summary>Makes the batch's meshes from its current members, a new one wherever 16-bit indices run out.</summary>
    private void Build(Batch b)
    {
        Builds++;
        var chunks = 0;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var spans = new List<Span>();
        var box = new Bounds(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
        void Flush()
        {
            if (vertices.Count == 0)
            {
                return;
            }
            var mesh = new Mesh("batch");
            mesh.Set([.. vertices], [.. indices], [.. normals], [.. uv], [.. colors]);
            if (chunks < b.Chunks.Count)
            {
                b.Chunks[chunks] = new Chunk(mesh, b.Chunks[chunks].Material, b.Key.Features, b.Key.Baked, box, [.. spans]);
            }
            else
            {
                var material = new Material(b.Template!) { Name = "batch", Color = Color.White, StaticLighting = false, Cull = b.Key.Cull };
                material.SetTextureScale("_MainTex", Vector2.One);
                material.SetTextureOffset("_MainTex", Vector2.Zero);
                if (material.HasProperty("_MainTex_ST"))
                {
                    material.SetVector("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f));
                }
                var chunk = new Chunk(mesh, material, b.Key.Features, b.Key.Baked, box, [.. spans]);
                b.Chunks.Add(chunk);
            }
            _chunks[b.Chunks[chunks].Material] = b.Chunks[chunks];
            chunks++;
            vertices.Clear();
            normals.Clear();
            uv.Clear();
            colors.Clear();
            indices.Clear();
            spans.Clear();
            box = new Bounds(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
        }
        // Along the batch's longest side, so that what a view leaves out falls in few runs.
        var all = b.Current.Aggregate(box, (sum, m) => sum.Encapsulate(m.World.Bounds));
        var size = all.Size;
        var axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        var ordered = b.Current.OrderBy(m => m.World.Bounds.Center[axis]).ToList();
        foreach (var member in ordered)
        {
            var w = member.World;
            if (vertices.Count + w.VertexCount > Mesh.MaxVertices)
            {
                Flush();
            }
            var first = vertices.Count;
            var st = member.St;
            for (var i = 0; i < w.VertexCount; i++)
            {
                vertices.Add(w.Vertices[i]);
                normals.Add(w.Normals[i]);
                var t = w.Uv[i];
                uv.Add(new Vector2(t.X * st.X + st.Z, t.Y * st.Y + st.W));
                colors.Add((w.Colors?[i] ?? Color.White) * member.Color);
            }
            spans.Add(new Span(indices.Count, w.Indices.Length, w.Bounds));
            foreach (var index in w.Indices)
            {
                indices.Add(first + index);
            }
            box = box.Encapsulate(w.Bounds);
        }
        Flush();
        for (var i = b.Chunks.Count - 1; i >= chunks; i--)
        {
            _chunks.Remove(b.Chunks[i].Material);
            b.Chunks.RemoveAt(i);
        }
        b.Built.Clear();
        b.Built.UnionWith(b.Current);
    }

    /// <summary>
    /// One draw of a batch: its mesh in world space, the material it draws with, and where each member's triangles are
    /// (in order along the batch's longest side).
    /// </summary>
    internal sealed record Chunk(Mesh Mesh, Material Material, ProgramFeatures Features, bool Baked, Bounds Box, Span[] Spans)
    {
        private readonly List<(int First, int Count)> _runs = [];

        /// <summary>The runs of indices to draw this pass, nearest first.</summary>
        public IReadOnlyList<(int First, int Count)> Runs => _runs;

        /// <summary>Picks the runs of members that may show in <paramref name="view"/> (all without one); false when none.</summary>
        public bool Pick((RenderView View, float Bottom, float Top)? view)
        {
            _runs.Clear();
            if (view is not { } v)
            {
                _runs.Add((0, Mesh.Indices.Length));
                return true;
            }
            if (!ViewCulling.MayShow(Box, v.View.ViewProjection, v.Bottom, v.Top))
            {
                return false;
            }
            var (first, count) = (0, 0);
            foreach (var span in Spans)
            {
                if (ViewCulling.MayShow(span.Box, v.View.ViewProjection, v.Bottom, v.Top))
                {
                    (first, count) = count == 0 ? (span.First, span.Count) : (first, count + span.Count);
                    continue;
                }
                if (count > 0)
                {
                    _runs.Add((first, count));
                    count = 0;
                }
            }
            if (count > 0)
            {
                _runs.Add((first, count));
            }
            if (_runs.Count > 1 && Spans.Length > 1)
            {
                // Nearest first: against the order when the view looks back along it.
                var along = Spans[^1].Box.Center - Spans[0].Box.Center;
                if (Vector3.Dot(along, v.View.Forward) < 0f)
                {
                    _runs.Reverse();
                }
            }
            return _runs.Count > 0;
        }
    }

    /// <summary>Where one member's triangles are in its chunk's indices, and its box.</summary>
    internal readonly record struct Span(int First, int Count, Bounds Box);

    private readonly record struct Member(Mesh World, Color Color, Vector4 St);

    private sealed class MemberState(Member member, long since)
    {
        public Member Member { get; } = member;

        public long Since { get; } = since;

        public long LastUsed { get; set; }
    }

    private sealed record WorldCopy(int Version, Matrix4x4 Model, Mesh? Mesh)
    {
        public long LastUsed { get; set; }
    }

    private sealed record KeyEntry(int Version, ProgramFeatures Features, bool Baked, BatchKey? Key)
    {
        public long LastUsed { get; set; }
    }

    private sealed class Batch(BatchKey key)
    {
        public BatchKey Key { get; } = key;

        public List<Member> Current { get; } = [];

        public HashSet<Member> Built { get; } = [];

        public List<Chunk> Chunks { get; } = [];

        public Renderer? Source { get; set; }

        public Material? Template { get; set; }

        public float Depth { get; set; }

        public long LastUsed { get; set; }

        /// <summary>Whether the meshes made last hold exactly the current members.</summary>
        public bool Holds()
        {
            if (Current.Count != Built.Count || Chunks.Count == 0)
            {
                return false;
            }
            foreach (var m in Current)
            {
                if (!Built.Contains(m))
                {
                    return false;
                }
            }
            return true;
        }
    }

    private sealed class BatchKey(ShaderDefinition shader, ProgramFeatures features, CullMode cull, int queue, Texture2D[] textures, float[] values, bool baked)
        : IEquatable<BatchKey>
    {
        public ShaderDefinition Shader { get; } = shader;

        public ProgramFeatures Features { get; } = features;

        public CullMode Cull { get; } = cull;

        public int Queue { get; } = queue;

        public Texture2D[] Textures { get; } = textures;

        public float[] Values { get; } = values;

        public bool Baked { get; } = baked;

        private int Hash { get; } = HashOf(shader, features, cull, queue, textures, values);

        public bool Equals(BatchKey? other) =>
            other is not null && Hash == other.Hash && ReferenceEquals(Shader, other.Shader) && Features == other.Features && Cull == other.Cull
            && Queue == other.Queue && Baked == other.Baked && Textures.AsSpan().SequenceEqual(other.Textures)
            && MemoryMarshal.Cast<float, int>(Values.AsSpan()).SequenceEqual(MemoryMarshal.Cast<float, int>(other.Values.AsSpan()));

        public override bool Equals(object? obj) => Equals(obj as BatchKey);

        public override int GetHashCode() => Hash;

        private static int HashOf(ShaderDefinition shader, ProgramFeatures features, CullMode cull, int queue, Texture2D[] textures, float[] values)
        {
            var h = new HashCode();
            h.Add(shader);
            h.Add(features);
            h.Add(cull);
            h.Add(queue);
            foreach (var t in textures)
            {
                h.Add(RuntimeHelpers.GetHashCode(t));
            }
            foreach (var v in values)
            {
                h.Add(BitConverter.SingleToInt32Bits(v));
            }
            return h.ToHashCode();
        }
    }
}
