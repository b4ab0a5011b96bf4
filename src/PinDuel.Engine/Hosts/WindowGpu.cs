/*
 * Keeps GPU copies of scene data in dictionaries keyed by the engine's own objects, so that
 * drawing code can ask for a mesh, texture, framebuffer or program by object and get a ready
 * handle. WindowHost calls BeginFrame at the start of each frame it draws; the lookups that follow
 * stamp their entries with that frame number. A lookup creates what is missing, and for meshes and
 * textures compares version numbers to decide on a new upload. BeginFrame frees meshes, textures
 * and framebuffers that have gone unstamped for long, while programs stay until Dispose.
 * Everything here needs the window's GL context, so it is created after the window opens and
 * disposed before it closes.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using PinDuel.Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Mesh = PinDuel.Engine.Rendering.Mesh;
using Texture2D = PinDuel.Engine.Rendering.Texture2D;

namespace PinDuel.Engine;

/// <summary>GPU copies of meshes, textures and shader programs, made on first use and refreshed when their data changes.</summary>
internal sealed class WindowGpu : IDisposable
{
    /// <summary>
    /// Bytes per vertex: 12 for position, 12 for normal, 8 for uv and 4 for colour. GpuMesh.Upload
    /// writes this layout and its attribute offsets read it back, so the three must change
    /// together.
    /// </summary>
    private const int Stride = 36;
    /// <summary>
    /// Counted in drawn frames, since a frame the host skips as unchanged never reaches BeginFrame.
    /// </summary>
    private const int EvictAfterFrames = 300;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, (RenderTexture2D Fbo, long LastUsed)> _targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value records a build that failed to compile, so it is not tried again on the next
    /// draw.
    /// </summary>
    private readonly Dictionary<(ShaderDefinition, ProgramFeatures), GpuProgram?> _programs = [];
    private readonly Dictionary<ShaderDefinition, ProgramFeatures> _supported = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reported = [];
    private long _frame;

    /// <summary>
    /// Evicts only on every 60th frame, so an entry can outlive the limit a little: one last used
    /// in frame 10 is 290 frames old at frame 300 and stays, then goes at frame 360.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }
        // Loops over a copy, as entries are removed on the way.
        foreach (var (mesh, gpu) in _meshes.ToArray())
        {
            if (_frame - gpu.LastUsed > EvictAfterFrames)
            {
                gpu.Unload();
                _meshes.Remove(mesh);
            }
        }
        foreach (var (target, entry) in _targets.ToArray())
        {
            // A render texture nobody draws into or shows any more (its scene is gone).
            if (_frame - entry.LastUsed > EvictAfterFrames)
            {
                Raylib.UnloadRenderTexture(entry.Fbo);
                _targets.Remove(target);
            }
        }
        foreach (var (tex, gpu) in _textures.ToArray())
        {
            if (_frame - gpu.LastUsed > EvictAfterFrames)
            {
                Raylib.UnloadTexture(gpu.Texture);
                _textures.Remove(tex);
            }
        }
    }

    /// <summary>
    /// Gives the up-to-date GPU copy, or null when there is nothing to draw: the mesh fails its own
    /// check, or it has no indices. A failing mesh keeps its old version number here, so it is
    /// checked again on each call and draws as soon as its data is valid.
    /// </summary>
    public GpuMesh? Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }
        gpu.LastUsed = _frame;
        // The test on Vao covers a new entry whatever the mesh's version is.
        if (gpu.Version != mesh.Version || gpu.Vao == 0)
        {
            var problem = mesh.Validate();
            if (problem is not null)
            {
                ReportOnce(problem);
                return null;
            }
            gpu.Upload(mesh);
        }
        return gpu.IndexCount > 0 ? gpu : null;
    }

    /// <summary>The framebuffer a camera draws into, made on first use.</summary>
    public RenderTexture2D RenderTarget(RenderTexture target)
    {
        if (!_targets.TryGetValue(target, out var entry))
        {
            var fbo = Raylib.LoadRenderTexture(target.Width, target.Height);
            Raylib.SetTextureFilter(fbo.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(fbo.Texture, Raylib_cs.TextureWrap.Clamp);
            entry = (fbo, _frame);
        }
        // The entry is a value tuple, so the new stamp has to be written back into the dictionary.
        _targets[target] = entry with { LastUsed = _frame };
        return entry.Fbo;
    }

    /// <summary>
    /// Gives the texture to bind now. A change of size, or of a mipmapped texture's pixels,
    /// replaces the GL texture and its id, so callers should ask again for each draw and not keep
    /// the result.
    /// </summary>
    public RlTexture Texture(Texture2D texture)
    {
        // A texture backed by a render target has no pixels to upload: it shows the framebuffer's
        // colour texture. Going through RenderTarget also stamps the framebuffer, so one that is
        // only shown, and no longer drawn into, is not evicted.
        if (texture.RenderTarget is { } target)
        {
            return RenderTarget(target).Texture;
        }
        if (_textures.TryGetValue(texture, out var gpu) && gpu.Version == texture.Version && gpu.Width == texture.Width && gpu.Height == texture.Height)
        {
            gpu.LastUsed = _frame;
            return gpu.Texture;
        }
        // Here gpu is null for an unknown texture, or the outdated entry. UpdateTexture writes
        // only the top level, so a mipmapped texture is loaded anew or its smaller levels would
        // keep the old picture. Updating in place keeps the id, filter and wrap.
        if (gpu is not null && gpu.Width == texture.Width && gpu.Height == texture.Height && !texture.GenerateMipmaps)
        {
            Raylib.UpdateTexture(gpu.Texture, texture.Pixels);
        }
        else
        {
            if (gpu is not null)
            {
                Raylib.UnloadTexture(gpu.Texture);
            }
            gpu = new GpuTexture { Texture = Load(texture), Width = texture.Width, Height = texture.Height };
            _textures[texture] = gpu;
        }
        gpu.Version = texture.Version;
        gpu.LastUsed = _frame;
        return gpu.Texture;
    }

    /// <summary>The build switches <paramref name="shader"/>'s sources have.</summary>
    public ProgramFeatures Supported(ShaderDefinition shader)
    {
        if (!_supported.TryGetValue(shader, out var features))
        {
            features = SupportedBy(shader);
            _supported[shader] = features;
        }
        return features;
    }

    /// <summary>The build switches found in <paramref name="shader"/>'s fragment source.</summary>
    internal static ProgramFeatures SupportedBy(ShaderDefinition shader)
    {
        // Looks for the exact marker text. SOLID stands alone; the "#ifndef VARIANT" marker brings
        // in the whole group of shading switches at once, and BAKED counts only along with it.
        var fragment = shader.FragmentSource;
        var features = fragment.Contains("#ifdef SOLID", StringComparison.Ordinal) ? ProgramFeatures.Solid : 0;
        if (fragment.Contains("#ifndef VARIANT", StringComparison.Ordinal))
        {
            features |= ProgramFeatures.Variant | ProgramFeatures.Specular | ProgramFeatures.Reflect | ProgramFeatures.Rim
                | ProgramFeatures.Fog | ProgramFeatures.SharpSpecular | ProgramFeatures.PointCount
                | (fragment.Contains("#ifdef BAKED", StringComparison.Ordinal) ? ProgramFeatures.Baked : 0);
        }
        return features;
    }

    /// <summary>
    /// The compiled program of <paramref name="shader"/> built with <paramref name="features"/> (those its sources
    /// have): each build is compiled once, on first use.
    /// </summary>
    public GpuProgram? Program(ShaderDefinition shader, ProgramFeatures features = ProgramFeatures.None)
    {
        // Masking comes before the lookup so that requests differing only in switches the shader
        // lacks share one build. A shader with neither marker, asked for Fog, is found under the
        // key None.
        features &= Supported(shader);
        if (_programs.TryGetValue((shader, features), out var program))
        {
            return program;
        }
        // The switches only reach the fragment stage: every build shares the same vertex stage, so the same
        // triangles cover the same pixels whichever build draws them.
        var fragment = shader.FragmentSource;
        foreach (var (flag, define) in Defines)
        {
            if ((features & flag) != 0)
            {
                fragment = WithDefine(fragment, define);
            }
        }
        // The number of lights is compiled in as a value, so each count is a build of its own.
        // With 2 points the source gets "#define POINTS 2".
        if (features.PointLights() is { } points)
        {
            fragment = WithDefine(fragment, "POINTS " + points.ToString(CultureInfo.InvariantCulture));
        }
        var s = Raylib.LoadShaderFromMemory(shader.VertexSource, fragment);
        // When compiling fails, raylib can hand back its default shader instead of id 0. Storing
        // null for it also keeps Dispose from unloading a shader the library owns.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            ReportOnce($"Shader \"{shader.Name}\" did not compile; what uses it is not drawn.");
            _programs[(shader, features)] = null;
            return null;
        }
        program = new GpuProgram(s, shader);
        _programs[(shader, features)] = program;
        return program;
    }

    /// <summary>
    /// Switches that are simply on or off. PointCount has no row because its define carries a
    /// number, which Program adds itself.
    /// </summary>
    private static readonly (ProgramFeatures Flag, string Define)[] Defines =
    [
        (ProgramFeatures.Solid, "SOLID"),
        (ProgramFeatures.Variant, "VARIANT"),
        (ProgramFeatures.Specular, "SPECULAR"),
        (ProgramFeatures.Reflect, "REFLECT"),
        (ProgramFeatures.Rim, "RIM"),
        (ProgramFeatures.Fog, "FOG"),
        (ProgramFeatures.SharpSpecular, "SHARP_SPEC"),
        (ProgramFeatures.Baked, "BAKED"),
    ];

    // The define goes after the version line, which must stay first.
    private static string WithDefine(string source, string name)
    {
        // Cuts just past the first newline: in "#version 330\n..." the newline is at index 12, so
        // end is 13. Without a version line the define goes at the very start. Each define lands
        // above those added before it, which is fine as none refers to another.
        var end = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n', StringComparison.Ordinal) + 1 : 0;
        return string.Concat(source.AsSpan(0, end), $"#define {name}\n", source.AsSpan(end));
    }

    /// <summary>
    /// The full text is the key, so a problem met in every frame is logged once, while a message
    /// with other details is logged again.
    /// </summary>
    public void ReportOnce(string message)
    {
        if (_reported.Add(message))
        {
            Log.Error(message);
        }
    }

    /// <summary>
    /// WindowHost calls this before closing the window, and its using declaration calls it again
    /// afterwards. Clearing each dictionary makes that second call do nothing, which matters
    /// because the GL context is gone by then.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            m.Unload();
        }
        _meshes.Clear();
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t.Texture);
        }
        _textures.Clear();
        foreach (var t in _targets.Values)
        {
            Raylib.UnloadRenderTexture(t.Fbo);
        }
        _targets.Clear();
        foreach (var p in _programs.Values)
        {
            if (p is not null)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }
        _programs.Clear();
    }

    private static RlTexture Load(Texture2D texture)
    {
        var t = Upload(texture.Pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 4, texture.GenerateMipmaps);
        // Point filtering wins even when mipmaps exist; trilinear needs both Bilinear and mipmaps.
        Raylib.SetTextureFilter(t, !texture.Bilinear ? TextureFilter.Point : texture.GenerateMipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, texture.Wrap == Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        return t;
    }

    /// <summary>Uploads pixels of <paramref name="channels"/> bytes each, with their mipmaps made here when asked.</summary>
    internal static RlTexture Upload(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format, int channels, bool mipmaps) =>
        mipmaps ? UploadChain(MipChain.Build(pixels, width, height, channels), width, height, format) : UploadLevels(pixels, width, height, format, 1);

    /// <summary>Uploads a whole <see cref="MipChain"/>.</summary>
    internal static RlTexture UploadChain(ReadOnlySpan<byte> chain, int width, int height, PixelFormat format) =>
        UploadLevels(chain, width, height, format, MipChain.Levels(width, height));

    /// <summary>
    /// The data must hold all levels one after another, largest first, as raylib reads them from a
    /// single pointer. The pixels stay pinned only for the call, and the Image is not unloaded
    /// because its memory is managed.
    /// </summary>
    private static unsafe RlTexture UploadLevels(ReadOnlySpan<byte> data, int width, int height, PixelFormat format, int levels)
    {
        fixed (byte* p = data)
        {
            return Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = format });
        }
    }

    /// <summary>One interleaved vertex buffer (position, normal, uv, colour) and 16-bit indices in a vertex array.</summary>
    internal sealed class GpuMesh
    {
        /// <summary>
        /// Capacities count vertices and indices, not bytes. They mean something only while Vao is
        /// not 0, since Unload leaves them as they are.
        /// </summary>
        private int _vertexCapacity;
        private int _indexCapacity;
        private uint _vbo;
        private uint _ebo;

        public uint Vao { get; private set; }

        public int IndexCount { get; private set; }

        public int Version { get; set; } = -1;

        public long LastUsed { get; set; }

        /// <summary>
        /// Expects a mesh that passed Validate, as it reads a normal and a uv for each vertex. It
        /// packs the data first, then overwrites the existing buffers if they are large enough or
        /// else builds new ones.
        /// </summary>
        public unsafe void Upload(Mesh mesh)
        {
            var n = mesh.VertexCount;
            // At least one element, because fixed gives a null pointer for an empty array.
            // IndexCount still gets the true count.
            var data = new byte[Math.Max(1, n) * Stride];
            // A float view over the same bytes, so positions, normals and uvs need no second copy.
            // Colours go in as bytes, in the ninth float slot: vertex 2 starts at float 18 (byte
            // 72) and has its colour at byte 104.
            var floats = MemoryMarshal.Cast<byte, float>(data.AsSpan());
            var colors = mesh.Colors;
            for (var i = 0; i < n; i++)
            {
                var f = i * (Stride / 4);
                var p = mesh.Vertices[i];
                var nn = mesh.Normals[i];
                var uv = mesh.Uv[i];
                floats[f] = p.X;
                floats[f + 1] = p.Y;
                floats[f + 2] = p.Z;
                floats[f + 3] = nn.X;
                floats[f + 4] = nn.Y;
                floats[f + 5] = nn.Z;
                floats[f + 6] = uv.X;
                floats[f + 7] = uv.Y;
                // A mesh without colours gets opaque white.
                var (r, g, b, a) = colors is null ? ((byte)255, (byte)255, (byte)255, (byte)255) : colors[i].ToBytes();
                var o = i * Stride + 32;
                data[o] = r;
                data[o + 1] = g;
                data[o + 2] = b;
                data[o + 3] = a;
            }
            var indices = new ushort[Math.Max(1, mesh.Indices.Length)];
            for (var i = 0; i < mesh.Indices.Length; i++)
            {
                // Indices must lie in 0 to 65535, as the buffer holds 16 bits for each.
                indices[i] = (ushort)mesh.Indices[i];
            }
            IndexCount = mesh.Indices.Length;
            Version = mesh.Version;
            // Only dynamic meshes are updated in place; a static one has no spare room and is
            // rebuilt when its version changes.
            var fits = Vao != 0 && mesh.IsDynamic && n <= _vertexCapacity && indices.Length <= _indexCapacity;
            fixed (byte* vp = data)
            fixed (ushort* ip = indices)
            {
                if (fits)
                {
                    // The element buffer binding belongs to the bound vertex array, so this mesh's
                    // own is bound first; otherwise the index update could alter another's.
                    Rlgl.EnableVertexArray(Vao);
                    // Writes only the part in use. Old data may remain behind it, but IndexCount
                    // keeps drawing within the new indices.
                    Rlgl.UpdateVertexBuffer(_vbo, vp, data.Length, 0);
                    Rlgl.UpdateVertexBufferElements(_ebo, ip, indices.Length * 2, 0);
                    Rlgl.DisableVertexArray();
                    return;
                }
                Unload();
                // Dynamic meshes get room to grow so most frames update in place.
                _vertexCapacity = mesh.IsDynamic ? NextPow2(Math.Max(n, 64)) : n;
                // For a dynamic mesh, 200 indices give room for 256. The floor of 96 is itself
                // rounded up, so the smallest such buffer holds 128.
                _indexCapacity = mesh.IsDynamic ? NextPow2(Math.Max(indices.Length, 96)) : indices.Length;
                // The GL buffer gets the size of the array it is loaded from, so the data is
                // padded with zeros to the full capacity.
                var vbytes = new byte[Math.Max(1, _vertexCapacity) * Stride];
                Array.Copy(data, vbytes, data.Length);
                var ibuf = new ushort[Math.Max(1, _indexCapacity)];
                Array.Copy(indices, ibuf, indices.Length);
                Vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(Vao);
                fixed (byte* vb = vbytes)
                {
                    _vbo = Rlgl.LoadVertexBuffer(vb, vbytes.Length, mesh.IsDynamic);
                }
                const int glFloat = 0x1406, glUnsignedByte = 0x1401;
                // Each call ties the attribute to the vertex buffer bound just now, so that buffer
                // must be loaded first. The numbers are raylib's default locations (0 position, 1
                // uv, 2 normal, 3 colour), which is why they do not follow the order in memory.
                Rlgl.SetVertexAttribute(0, 3, glFloat, false, Stride, 0);
                Rlgl.EnableVertexAttribute(0);
                Rlgl.SetVertexAttribute(2, 3, glFloat, false, Stride, 12);
                Rlgl.EnableVertexAttribute(2);
                Rlgl.SetVertexAttribute(1, 2, glFloat, false, Stride, 24);
                Rlgl.EnableVertexAttribute(1);
                // Normalised: a byte of 255 reaches the shader as 1.0.
                Rlgl.SetVertexAttribute(3, 4, glUnsignedByte, true, Stride, 32);
                Rlgl.EnableVertexAttribute(3);
                fixed (ushort* ib = ibuf)
                {
                    // Loaded while the vertex array is bound, so that the array remembers it for
                    // indexed draws.
                    _ebo = Rlgl.LoadVertexBufferElement(ib, ibuf.Length * 2, mesh.IsDynamic);
                }
                Rlgl.DisableVertexArray();
            }
        }

        /// <summary>
        /// Does nothing when nothing is loaded, so Upload can call it on a first build. The zeroed
        /// Vao makes the next lookup upload again.
        /// </summary>
        public void Unload()
        {
            if (Vao != 0)
            {
                Rlgl.UnloadVertexArray(Vao);
                Rlgl.UnloadVertexBuffer(_vbo);
                Rlgl.UnloadVertexBuffer(_ebo);
            }
            Vao = 0;
            _vbo = 0;
            _ebo = 0;
        }

        /// <summary>
        /// The smallest power of two not below v, for v up to 2^30: 64 stays 64, 65 gives 128, and
        /// 0 gives 1.
        /// </summary>
        private static int NextPow2(int v)
        {
            var p = 1;
            while (p < v)
            {
                p <<= 1;
            }
            return p;
        }
    }

    internal sealed class GpuTexture
    {
        public RlTexture Texture { get; set; }

        /// <summary>
        /// The size at upload, kept to tell whether new pixels still fit the existing GL texture.
        /// </summary>
        public int Width { get; set; }

        public int Height { get; set; }

        public int Version { get; set; }

        public long LastUsed { get; set; }
    }

    /// <summary>A compiled shader with the locations of its engine inputs and named values.</summary>
    internal sealed class GpuProgram
    {
        /// <summary>
        /// Looks up locations once, since they stay fixed for a linked program. An input this build
        /// does not use, for example one its defines cut out, gets -1, which GL ignores when a
        /// value is set.
        /// </summary>
        public GpuProgram(Shader shader, ShaderDefinition definition)
        {
            Shader = shader;
            Model = Raylib.GetShaderLocation(shader, "u_model");
            ViewProj = Raylib.GetShaderLocation(shader, "u_viewProj");
            NormalMatrix = Raylib.GetShaderLocation(shader, "u_normalMatrix");
            CameraPos = Raylib.GetShaderLocation(shader, "u_cameraPos");
            LightDir = Raylib.GetShaderLocation(shader, "u_lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "u_lightColor");
            AmbientSky = Raylib.GetShaderLocation(shader, "u_ambientSky");
            AmbientGround = Raylib.GetShaderLocation(shader, "u_ambientGround");
            PointCount = Raylib.GetShaderLocation(shader, "u_pointCount");
            PointPos = Raylib.GetShaderLocation(shader, "u_pointPos");
            PointColor = Raylib.GetShaderLocation(shader, "u_pointColor");
            Fog = Raylib.GetShaderLocation(shader, "u_fog");
            FogColor = Raylib.GetShaderLocation(shader, "u_fogColor");
            BackFaceSign = Raylib.GetShaderLocation(shader, "u_backFaceSign");
            var props = new List<(ShaderProperty, int)>();
            foreach (var p in definition.Properties)
            {
                var loc = Raylib.GetShaderLocation(shader, p.Name);
                // Properties the build does not use are dropped here, so the walk for each draw
                // meets only those with a real location.
                if (loc >= 0)
                {
                    props.Add((p, loc));
                }
            }
            Properties = [.. props];
        }

        public Shader Shader { get; }

        public int Model { get; }

        public int ViewProj { get; }

        public int NormalMatrix { get; }

        public int CameraPos { get; }

        public int LightDir { get; }

        public int LightColor { get; }

        public int AmbientSky { get; }

        public int AmbientGround { get; }

        public int PointCount { get; }

        public int PointPos { get; }

        public int PointColor { get; }

        public int Fog { get; }

        public int FogColor { get; }

        public int BackFaceSign { get; }

        // An array: walked for every draw, without an enumerator to allocate.
        public (ShaderProperty Property, int Location)[] Properties { get; }

        /// <summary>The frame the scene-wide inputs were last set for this camera pass.</summary>
        public int PassStamp { get; set; } = -1;

        /// <summary>Which of the pass's point lights were last handed to this program (bit per light).</summary>
        public int PointMask { get; set; } = -1;
    }
}
