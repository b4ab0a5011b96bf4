/*
 * Replays captured frames through raylib alone, in a window of its own, and times them for
 * comparison with the game. Run opens the window, has Load upload the meshes, textures and render
 * targets found in the snapshots, then loops: DrawScene replays the cameras through DrawCamera,
 * DrawUi lays the quads on top, and a paced wait fills the rest of the period. The dictionaries
 * tie snapshot objects to their GL copies. Load has to follow the window's opening and Unload has
 * to precede its closing, because both need the GL context.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using PinDuel.Engine.Rendering;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;
using Texture2D = PinDuel.Engine.Rendering.Texture2D;
using Raylib_cs;
using BlendMode = PinDuel.Engine.Rendering.BlendMode;
using Color = PinDuel.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace PinDuel.Benchmarks;

/// <summary>
/// The bare anchor: Raylib-cs alone drawing the game's captured frames — the same meshes and triangles through
/// raylib's default material (their own textures), the same render states, the same UI quads — in a window of the
/// same size and multisampling, paced at the same rate.
/// </summary>
internal sealed unsafe class BareFrameProgram
{
    private readonly Dictionary<SnapMesh, Mesh> _meshes = [];
    /// <summary>
    /// Render targets stay out of this cache: Texture answers for them from _targets, so Unload can
    /// go through both dictionaries without deleting a GL texture twice.
    /// </summary>
    private readonly Dictionary<Texture2D, GlTexture> _textures = [];
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = [];
    private Material _material;
    private GlTexture _white;
    /// <summary>
    /// Belongs to raylib's default font, so Unload frees _white but leaves this one alone.
    /// </summary>
    private GlTexture _glyphs;

    private readonly record struct GlTexture(uint Id);

    /// <summary>
    /// Draws for warmUp plus duration and returns the times of the frames after the warm-up. Needs
    /// at least one snapshot, since the snapshot index is taken modulo their count. Closing the
    /// window ends the loop early.
    /// </summary>
    public static FrameTimes Run(IReadOnlyList<FrameSnapshot> snaps, int width, int height, bool msaa, int fps,
        TimeSpan warmUp, TimeSpan duration, int framesPerSnapshot, string? screenshot = null)
    {
        var finish = FrameTimes.FinishEachPart;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "bare");
        for (var attempt = 0; attempt < 3 && !Raylib.IsWindowReady(); attempt++)
        {
            // A busy display server now and then refuses a connection right after the last window closed.
            Thread.Sleep(1000);
            Raylib.InitWindow(width, height, "bare");
        }
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The bare program could not open its window.");
        }
        // Zero turns off raylib's own frame limiter, so the time read after EndDrawing holds work
        // and no limiter sleep; the pacing is done at the end of the loop.
        Raylib.SetTargetFPS(0);
        var bare = new BareFrameProgram();
        bare.Load(snaps);
        var times = new FrameTimes();
        var clock = Stopwatch.StartNew();
        var frameClock = Stopwatch.StartNew();
        var frame = 0;
        var period = TimeSpan.FromSeconds(1.0 / fps);
        var last = TimeSpan.Zero;
        TimeSpan? cpuAtStart = null;
        while (clock.Elapsed < warmUp + duration && !Raylib.WindowShouldClose())
        {
            // With 45 frames per snapshot and 20 snapshots, frames 0 to 44 show snapshot 0, frame
            // 45 moves on to 1, and frame 900 wraps back to 0.
            var snap = snaps[frame / framesPerSnapshot % snaps.Count];
            var begun = frameClock.Elapsed;
            Raylib.BeginDrawing();
            bare.DrawScene(snap, width, height);
            var scene = EndPart(frameClock, finish);
            bare.DrawUi(snap, width, height);
            var ui = EndPart(frameClock, finish);
            // At 45 frames per snapshot this is frame 247, the middle of the sixth snapshot's turn
            // (247 / 45 = 5) when there are that many. The picture is read before EndDrawing,
            // while the finished frame is still in the back buffer.
            if (screenshot is not null && frame == framesPerSnapshot * 5 + framesPerSnapshot / 2)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            var work = frameClock.Elapsed;
            // Sleep can overshoot, so it stops 1.5 ms short and the loop below yields through the
            // rest. At 45 fps the period is 22.2 ms: after 8 ms of work it sleeps about 12.7 ms. A
            // frame that overran its period does neither.
            var left = period - frameClock.Elapsed;
            if (left > TimeSpan.FromMilliseconds(1.5))
            {
                Thread.Sleep(left - TimeSpan.FromMilliseconds(1.5));
            }
            while (frameClock.Elapsed < period)
            {
                Thread.Yield();
            }
            frameClock.Restart();
            var now = clock.Elapsed;
            if (now - work > warmUp)
            {
                // Processor time counts from the first recorded frame, which keeps the window's
                // opening, the uploads and the warm-up out of Cores.
                cpuAtStart ??= Process.GetCurrentProcess().TotalProcessorTime;
                times.Add(work, now - last);
                // The parts are differences between successive readings, so they add up to work;
                // the update part here is little more than picking the snapshot.
                times.AddParts(new PinDuel.Engine.FrameParts(begun, scene - begun, ui - scene, work - ui));
            }
            last = now;
            frame++;
        }
        times.Cores = (Process.GetCurrentProcess().TotalProcessorTime - (cpuAtStart ?? TimeSpan.Zero)).TotalSeconds / duration.TotalSeconds;
        bare.Unload();
        Raylib.CloseWindow();
        return times;
    }

    /// <summary>
    /// GL queues its commands, so without finish the reading covers only the time to hand them
    /// over. With it, raylib's batch is flushed first, as glFinish can wait only for commands GL
    /// has been given.
    /// </summary>
    private static TimeSpan EndPart(Stopwatch clock, bool finish)
    {
        if (finish)
        {
            Rlgl.DrawRenderBatchActive();
            GlFinish();
        }
        return clock.Elapsed;
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>
    /// Uploads ahead of the loop, so that uploading does not fall into timed frames. A mesh or
    /// texture shared by several snapshots is uploaded once.
    /// </summary>
    private void Load(IReadOnlyList<FrameSnapshot> snaps)
    {
        _material = Raylib.LoadMaterialDefault();
        var white = Raylib.GenImageColor(4, 4, new RlColor(255, 255, 255, 255));
        _white = new GlTexture(Raylib.LoadTextureFromImage(white).Id);
        Raylib.UnloadImage(white);
        _glyphs = new GlTexture(Raylib.GetFontDefault().Texture.Id);
        foreach (var snap in snaps)
        {
            foreach (var camera in snap.Cameras)
            {
                if (camera.Target is { } t && !_targets.ContainsKey(t))
                {
                    _targets[t] = Raylib.LoadRenderTexture(t.Width, t.Height);
                }
                foreach (var item in camera.Items)
                {
                    if (!_meshes.ContainsKey(item.Mesh))
                    {
                        _meshes[item.Mesh] = Upload(item.Mesh);
                    }
                    Texture(item.Texture);
                }
            }
            foreach (var q in snap.Quads)
            {
                Texture(q.Texture);
            }
        }
    }

    /// <summary>
    /// Null means untextured: white leaves the vertex colour and tint unchanged when the shader
    /// multiplies them.
    /// </summary>
    private GlTexture Texture(Texture2D? t)
    {
        if (t is null)
        {
            return _white;
        }
        if (t.RenderTarget is { } rt)
        {
            // A target not loaded yet gives white, but that answer is not cached: Load may meet an
            // item before the camera that fills its texture, and drawing later finds the target.
            return _targets.TryGetValue(rt, out var target) ? new GlTexture(target.Texture.Id) : _white;
        }
        if (!_textures.TryGetValue(t, out var id))
        {
            // The pixels are pinned just for the upload, which hands them to GL before returning.
            // The array must hold Width × Height × 4 bytes, and the image must not go to
            // UnloadImage, as its memory belongs to the garbage collector.
            fixed (byte* p = t.Pixels)
            {
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, t.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
                id = new GlTexture(texture.Id);
            }
            _textures[t] = id;
        }
        return id;
    }

    /// <summary>
    /// Copies a captured mesh into buffers allocated by raylib, which UnloadMesh later frees.
    /// Normals, UVs and colours are taken only when they have one entry per vertex. Indices must
    /// come in threes, as the triangle count is their length divided by 3.
    /// </summary>
    private static Mesh Upload(SnapMesh m)
    {
        var mesh = new Mesh(m.Vertices.Length, m.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        MemoryMarshal.Cast<Vector3, float>(m.Vertices).CopyTo(mesh.VerticesAs<float>());
        if (m.Normals.Length == m.Vertices.Length)
        {
            MemoryMarshal.Cast<Vector3, float>(m.Normals).CopyTo(mesh.NormalsAs<float>());
        }
        if (m.Uv.Length == m.Vertices.Length)
        {
            MemoryMarshal.Cast<Vector2, float>(m.Uv).CopyTo(mesh.TexCoordsAs<float>());
        }
        if (m.Colors is { } colors && colors.Length == m.Vertices.Length)
        {
            mesh.AllocColors();
            var c = mesh.ColorsAs<byte>();
            for (var i = 0; i < colors.Length; i++)
            {
                var (r, g, b, a) = colors[i].ToBytes();
                (c[i * 4], c[i * 4 + 1], c[i * 4 + 2], c[i * 4 + 3]) = (r, g, b, a);
            }
        }
        var indices = mesh.IndicesAs<ushort>();
        // Raylib meshes hold 16-bit indices, so the values here have to lie between 0 and 65535.
        for (var i = 0; i < m.Indices.Length; i++)
        {
            indices[i] = (ushort)m.Indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Cameras that render to a texture go first, because cameras drawing to the window may show
    /// that texture in the same frame.
    /// </summary>
    private void DrawScene(FrameSnapshot snap, int width, int height)
    {
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        foreach (var camera in snap.Cameras.Where(c => c.Target is not null))
        {
            var target = _targets[camera.Target!];
            // The batch is flushed on both sides of the framebuffer switch, or pending geometry
            // would land in the wrong target.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(target.Id);
            DrawCamera(camera, 0, 0, target.Texture.Width, target.Texture.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
        }
        foreach (var camera in snap.Cameras.Where(c => c.Target is null))
        {
            DrawCamera(camera, 0, 0, width, height);
        }
    }

    private void DrawUi(FrameSnapshot snap, int width, int height)
    {
        // DrawCamera leaves its matrices, viewport and render states behind, so the UI sets its
        // own. Turning the depth mask back on also matters to the next frame: ClearBackground can
        // clear depth only while depth writes are allowed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // One unit is one pixel, with the origin at the bottom left and y pointing up.
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        foreach (var q in snap.Quads)
        {
            // Raylib joins neighbouring quads of one texture into a single draw; flushing before
            // and after keeps this one a draw call of its own.
            if (q.OwnDraw)
            {
                Rlgl.DrawRenderBatchActive();
            }
            var (r, g, b, a) = q.Color.ToBytes();
            Rlgl.SetTexture(q.Glyph ? _glyphs.Id : Texture(q.Texture).Id);
            Rlgl.Begin(0x0007);
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.Normal3f(0, 0, 1);
            // One pair serves both axes. Glyph quads sample the same 5 % corner of the font
            // texture whatever the character, so they cost a textured quad but do not spell the
            // text.
            var (u0, u1) = q.Glyph ? (0f, 0.05f) : (0f, 1f);
            Rlgl.TexCoord2f(u0, u1);
            Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
            Rlgl.TexCoord2f(u1, u1);
            Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
            Rlgl.TexCoord2f(u1, u0);
            Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
            Rlgl.TexCoord2f(u0, u0);
            Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
            Rlgl.End();
            if (q.OwnDraw)
            {
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Turns the camera's rectangle, given in fractions of the area, into pixels: X = 0.5 and Width
    /// = 0.5 in an area 540 wide give x = 270 and w = 270. Sizes are kept to at least one pixel.
    /// </summary>
    private void DrawCamera(SnapCamera camera, int areaX, int areaY, int areaWidth, int areaHeight)
    {
        var r = camera.Rect;
        var x = areaX + (int)MathF.Round(r.X * areaWidth);
        var y = areaY + (int)MathF.Round(r.Y * areaHeight);
        var w = Math.Max(1, (int)MathF.Round(r.Width * areaWidth));
        var h = Math.Max(1, (int)MathF.Round(r.Height * areaHeight));
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        if (camera.Clear != CameraClearFlags.Nothing)
        {
            // A clear ignores the viewport, so the scissor confines it to the camera's rectangle.
            // It does obey the depth mask, which an earlier camera's last item may have left off.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Rlgl.EnableDepthMask();
            var (cr, cg, cb, ca) = camera.Background.ToBytes();
            Rlgl.ClearColor(cr, cg, cb, ca);
            // The clear wipes colour and depth together; masking colour keeps what earlier cameras
            // drew and clears depth alone.
            if (camera.Clear != CameraClearFlags.SolidColor)
            {
                Rlgl.ColorMask(false, false, false, false);
            }
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }
        // DrawMesh multiplies model, view and projection, so the combined matrix goes in as the
        // projection and the view stays identity. System.Numerics and raylib lay matrices out the
        // other way round, hence the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        foreach (var item in camera.Items)
        {
            if (item.ZTest)
            {
                Rlgl.EnableDepthTest();
            }
            else
            {
                Rlgl.DisableDepthTest();
            }
            if (item.ZWrite)
            {
                Rlgl.EnableDepthMask();
            }
            else
            {
                Rlgl.DisableDepthMask();
            }
            // To rlgl, face 0 is the front and 1 the back, so the modes map crosswise: an item
            // that culls its front drops GL's back faces. This fits meshes whose front faces wind
            // clockwise, the reverse of GL's default.
            switch (item.Cull)
            {
                case CullMode.Off:
                    Rlgl.DisableBackfaceCulling();
                    break;
                case CullMode.Front:
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(1);
                    break;
                default:
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(0);
                    break;
            }
            if (item.Blend == BlendMode.Opaque)
            {
                Rlgl.DisableColorBlend();
            }
            else
            {
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(item.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            }
            // The one material is rewritten before each mesh, which works because DrawMesh draws
            // at once. The texture is bound by its id, so the 1 × 1 size has no effect.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = Texture(item.Texture).Id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.DrawMesh(_meshes[item.Mesh], _material, Matrix4x4.Transpose(item.Model));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
    }

    private void Unload()
    {
        foreach (var mesh in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }
        foreach (var t in _targets.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }
        foreach (var t in _textures.Values)
        {
            Rlgl.UnloadTexture(t.Id);
        }
        Rlgl.UnloadTexture(_white.Id);
        _meshes.Clear();
        _targets.Clear();
        _textures.Clear();
    }
}
