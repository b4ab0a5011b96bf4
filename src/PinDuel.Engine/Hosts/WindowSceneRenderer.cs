using System.Numerics;
using System.Runtime.InteropServices;
using PinDuel.Engine.Rendering;
using Raylib_cs;
using BlendMode = PinDuel.Engine.Rendering.BlendMode;
using Material = PinDuel.Engine.Rendering.Material;
using Mesh = PinDuel.Engine.Rendering.Mesh;

namespace PinDuel.Engine;

/// <summary>Draws every camera's view of the 3D scene with the project's shaders.</summary>
internal sealed class WindowSceneRenderer(WindowGpu gpu, bool multisampling = false) : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly float[] _pointPos = new float[Light.MaxPointLights * 4];
    private readonly float[] _pointColor = new float[Light.MaxPointLights * 4];
    private readonly float[] _drawPointPos = new float[Light.MaxPointLights * 4];
    private readonly float[] _drawPointColor = new float[Light.MaxPointLights * 4];
    // Material values for the upload, reused so a draw allocates nothing.
    private float[] _values = new float[16];
    private int _pointCount;
    private Vector3 _cameraPos;
    private int _pass;
    private long _frame;
    private readonly StillWorld _still = new();
    private readonly List<bool> _kept = [];
    // The pass's draw list, refilled by every camera pass.
    private readonly List<DrawItem> _items = [];
    private readonly Dictionary<(Renderer, Mesh), BakedMesh> _bakes = [];
    private readonly List<Light> _allPoints = [];
    private readonly List<(float Distance, int Index)> _nearest = [];
    private readonly StillBatches _batches = new();
    // Every light's values as last gathered; the stamp moves whenever they change, so an unchanged bake is known at a glance.
    private readonly List<float> _lights = [];
    private readonly List<float> _lastLights = [];
    private int _lightsStamp;

    /// <summary>
    /// Lit materials draw with builds of their shader that hold only what they use (see <see cref="LitBuild"/>);
    /// off, every material takes the build with every term, for tests that compare the two.
    /// </summary>
    internal static bool Variants { get; set; } = true;

    /// <summary>
    /// The screen's camera keeps the picture of what stands still (see <see cref="StillWorld"/>); off, every frame
    /// draws everything, for tests that compare the two. Never with multisampling: the copies have one sample.
    /// </summary>
    internal static bool KeepsStillWorld { get; set; } = true;

    /// <summary>How many draws of the last frame had their light baked (for tests).</summary>
    internal static int BakedDraws { get; private set; }

    /// <summary>How many draws of the last frame drew a renderer's coarse mesh (for tests).</summary>
    internal static int CoarseDraws { get; private set; }

    private int _coarseDraws;

    /// <summary>
    /// The last screen pass's merged still surfaces (see <see cref="StillBatches"/>): draws made of them, the items that
    /// went in, and how many times any batch was made so far (for tests).
    /// </summary>
    internal static (int Batches, int Members, int Builds) LastBatches { get; private set; }

    private int _bakedDraws;
    // The camera pass being drawn: where things show and how large.
    private Matrix4x4 _viewProjection;
    private int _viewportWidth;
    private int _viewportHeight;

    /// <summary>How the last frame's screen camera used the kept picture of what stands still.</summary>
    public StillWorld.Mode LastStillMode { get; private set; }

    /// <summary>
    /// Draws the cameras that target textures into them, then the others into the game area (x, y from the
    /// window's bottom-left, in framebuffer pixels).
    /// </summary>
    /// <param name="areaX">The game area's left edge.</param>
    /// <param name="areaY">The game area's bottom edge.</param>
    /// <param name="areaWidth">The game area's width.</param>
    /// <param name="areaHeight">The game area's height.</param>
    /// <param name="shown">The rows of the area the 3D view can be seen in (from its bottom); the rest is covered.</param>
    public void Draw(int areaX, int areaY, int areaWidth, int areaHeight, (int Bottom, int Top) shown)
    {
        _frame++;
        _bakedDraws = 0;
        _coarseDraws = 0;
        LastStillMode = StillWorld.Mode.Direct;
        var cameras = Camera.AllCameras;
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is not { } target)
            {
                continue;
            }
            var fbo = gpu.RenderTarget(target);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(fbo.Id);
            DrawCamera(camera, 0, 0, target.Width, target.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
        }
        var still = KeepsStillWorld && !multisampling;
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is null)
            {
                // Only the first screen camera, and only when it clears: what it keeps must not hold what others drew.
                var keeps = still && camera.ClearFlags == CameraClearFlags.SolidColor;
                DrawCamera(camera, areaX, areaY, areaWidth, areaHeight, (areaY + shown.Bottom, areaY + shown.Top), keeps);
                still = false;
            }
        }
        _still.EndFrame(_frame);
        BakedDraws = _bakedDraws;
        CoarseDraws = _coarseDraws;
        if (_frame % 300 == 0)
        {
            // Bakes of what is no longer drawn (its scene is gone).
            foreach (var (key, bake) in _bakes.ToArray())
            {
                if (_frame - bake.LastUsed > 300)
                {
                    _bakes.Remove(key);
                }
            }
        }
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    public void Dispose() => _still.Dispose();

    private void DrawCamera(Camera camera, int areaX, int areaY, int areaWidth, int areaHeight, (int Y0, int Y1)? shown = null, bool keeps = false)
    {
        var r = camera.Rect;
        var x = areaX + (int)MathF.Round(r.X * areaWidth);
        var y = areaY + (int)MathF.Round(r.Y * areaHeight);
        var w = Math.Max(1, (int)MathF.Round(r.Width * areaWidth));
        var h = Math.Max(1, (int)MathF.Round(r.Height * areaHeight));
        var view = new RenderView(camera);
        List<DrawItem> items;
        try
        {
            items = RenderList.Build(view, _items);
        }
        catch (Exception e)
        {
            Rlgl.Viewport(x, y, w, h);
            Clear(camera, x, y, w, h);
            gpu.ReportOnce($"Cannot gather what {camera} draws: {e.Message}");
            return;
        }
        _pass++;
        (_viewProjection, _viewportWidth, _viewportHeight) = (view.ViewProjection, w, h);
        GatherPointLights(view);
        // The rows the view shows, from the bottom of its viewport.
        var (r0, r1) = (0, h);
        if (shown is { } rows && (rows.Y0 > y || rows.Y1 < y + h))
        {
            r0 = Math.Clamp(rows.Y0 - y, 0, h);
            r1 = Math.Clamp(rows.Y1 - y, r0, h);
        }
        if (Graphics.MergesStaticLighting)
        {
            items = Merge(items, Graphics.CullsOutOfView ? (view, 2f * r0 / h - 1f, 2f * r1 / h - 1f) : null);
            if (camera.TargetTexture is null)
            {
                LastBatches = (_batches.LastPass.Batches, _batches.LastPass.Members, _batches.Builds);
            }
        }
        else if (camera.TargetTexture is null)
        {
            LastBatches = (0, 0, _batches.Builds);
        }
        var mode = StillWorld.Mode.Direct;
        if (keeps)
        {
            FillKey(camera, view, x, y, w, h, r0, r1);
            mode = _still.Plan(items, _kept);
            LastStillMode = mode;
        }
        if (mode == StillWorld.Mode.Direct)
        {
            Rlgl.Viewport(x, y, w, h);
            Clear(camera, x, y, w, h);
            DrawItems(view, items, null, x, y, w, h, r0, r1);
            return;
        }
        if (mode == StillWorld.Mode.Build)
        {
            _still.BeginWorld(w, h);
            Clear(camera, 0, 0, w, h);
            DrawItems(view, items, true, 0, 0, w, h, r0, r1);
            StillWorld.EndWorld();
        }
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);
        if (r0 > 0 || r1 < h)
        {
            Rlgl.Scissor(x, y + r0, w, r1 - r0);
        }
        _still.Restore(w, h, r0, r1);
        DrawItems(view, items, false, x, y, w, h, r0, r1);
    }

    /// <summary>
    /// <paramref name="items"/> with the still surfaces that can share draws merged (see <see cref="StillBatches"/>):
    /// those whose light is baked, and those of shaders that take no light.
    /// </summary>
    private List<DrawItem> Merge(List<DrawItem> items, (RenderView View, float Bottom, float Top)? cull)
    {
        _batches.Begin(_frame, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var m = item.Material;
            if (!m.StaticLighting || LitBuild.Reach(item) is not { } box)
            {
                continue;
            }
            var supported = gpu.Supported(m.Definition);
            if ((supported & ProgramFeatures.Baked) != 0)
            {
                if (!Variants || Baked(item, box) is not { } baked)
                {
                    continue;
                }
                _batches.Offer(i, item, baked, LitBuild.Baked(m, supported, box, _cameraPos) & ~ProgramFeatures.Fog);
            }
            else if ((supported & ProgramFeatures.Variant) == 0)
            {
                // Takes no light: only its place and colour, which the batch carries.
                _batches.Offer(i, item, null, LitBuild.Plain(m));
            }
        }
        items = _batches.Compose(items, cull);
        if (cull is { } c)
        {
            // Anything else whose box is known and lies out of view.
            var kept = 0;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (_batches.ChunkOf(item.Material) is null && LitBuild.Reach(item) is { } box
                    && !ViewCulling.MayShow(box, c.View.ViewProjection, c.Bottom, c.Top))
                {
                    continue;
                }
                items[kept++] = item;
            }
            items.RemoveRange(kept, items.Count - kept);
        }
        return items;
    }

    /// <summary>
    /// Draws <paramref name="items"/> in order into a viewport at (x, y), only rows r0 to r1 of it: all of them, or
    /// only those the kept picture holds (<paramref name="kept"/> true) or does not hold (false).
    /// </summary>
    private void DrawItems(RenderView view, List<DrawItem> items, bool? kept, int x, int y, int w, int h, int r0, int r1)
    {
        if (r0 > 0 || r1 < h)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y + r0, w, r1 - r0);
        }
        for (var i = 0; i < items.Count; i++)
        {
            if (kept is not { } k || _kept[i] == k)
            {
                DrawItem(view, items[i]);
            }
        }
        Rlgl.DisableShader();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Everything outside the items themselves that decides the pixels of a camera pass.</summary>
    private void FillKey(Camera camera, RenderView view, int x, int y, int w, int h, int r0, int r1)
    {
        // Spans on the stack: the key is made every frame.
        var key = _still.Key;
        key.Clear();
        var bakeFrom = Graphics.BakeViewpoint ?? Vector3.Zero;
        key.AddRange((ReadOnlySpan<float>)[x, y, w, h, r0, r1, Variants ? 1f : 0f, Graphics.BakesStaticLighting ? 1f : 0f, Graphics.MergesStaticLighting ? 1f : 0f,
            Graphics.UsesCoarseMeshes ? 1f : 0f, bakeFrom.X, bakeFrom.Y, bakeFrom.Z]);
        var vp = view.ViewProjection;
        key.AddRange((ReadOnlySpan<float>)[vp.M11, vp.M12, vp.M13, vp.M14, vp.M21, vp.M22, vp.M23, vp.M24, vp.M31, vp.M32, vp.M33, vp.M34, vp.M41, vp.M42, vp.M43, vp.M44]);
        key.AddRange((ReadOnlySpan<float>)[view.Position.X, view.Position.Y, view.Position.Z]);
        var bg = camera.BackgroundColor;
        key.AddRange((ReadOnlySpan<float>)[bg.R, bg.G, bg.B, bg.A]);
        var fog = RenderSettings.FogColor;
        key.AddRange((ReadOnlySpan<float>)[RenderSettings.Fog ? 1f : 0f, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, fog.R, fog.G, fog.B]);
        // The sun, the ambient and every point light as this pass gathered them: the few the shaders take follow
        // from these and the camera's place.
        key.AddRange(CollectionsMarshal.AsSpan(_lights));
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing)
        {
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var (r, g, b, a) = camera.BackgroundColor.ToBytes();
            Rlgl.ClearColor(r, g, b, a);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Depth only: keep the colour of cameras drawn before.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    private unsafe void DrawItem(RenderView view, DrawItem item)
    {
        var material = item.Material;
        var supported = gpu.Supported(material.Definition);
        var chunk = _batches.ChunkOf(material);
        var reach = chunk is not null ? chunk.Box : (supported & ProgramFeatures.Variant) != 0 && Variants ? LitBuild.Reach(item) : null;
        var points = chunk is not null ? 0
            : reach is { } b ? LitBuild.LightsReaching(MemoryMarshal.Cast<float, Vector4>(_pointPos.AsSpan(0, _pointCount * 4)), b) : (1 << _pointCount) - 1;
        var lights = BitOperations.PopCount((uint)points);
        var baked = chunk is not null ? (chunk.Baked ? chunk.Mesh : null)
            : reach is { } box && material.StaticLighting && Graphics.BakesStaticLighting && (supported & ProgramFeatures.Baked) != 0
            ? Baked(item, box)
            : null;
        var features = chunk is not null ? chunk.Features | (chunk.Baked && NeedsFog(chunk.Box) ? ProgramFeatures.Fog : 0)
            : baked is not null ? LitBuild.Baked(material, supported, reach!.Value, _cameraPos)
            : Variants ? LitBuild.For(material, supported, reach, _cameraPos, lights) : LitBuild.Plain(material);
        var program = gpu.Program(material.Definition, features);
        if (program is null)
        {
            return;
        }
        var mesh = gpu.Mesh(baked ?? (reach is { } shape ? Shape(item, shape) : item.Mesh));
        if (mesh is null)
        {
            return;
        }
        // Blend changes flush raylib's batch, which unbinds the program: set state first.
        ApplyState(material);
        if (baked is not null)
        {
            _bakedDraws++;
            // A bake holds the faces to be seen, each facing its viewer.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFaceFront);
        }
        Rlgl.EnableShader(program.Shader.Id);
        if (program.PassStamp != _pass)
        {
            program.PassStamp = _pass;
            SetSceneInputs(program, view);
        }
        SetPointLights(program, points);
        var model = baked is null && chunk is null ? item.Model : Matrix4x4.Identity;
        Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(model));
        if (program.NormalMatrix >= 0)
        {
            Matrix4x4.Invert(model, out var inv);
            // Normals go by the inverse transpose; uploading transposes once more.
            Rlgl.SetUniformMatrix(program.NormalMatrix, inv);
        }
        var unit = 0;
        foreach (var (prop, loc) in program.Properties)
        {
            if (prop.Type == ShaderPropertyType.Texture)
            {
                var tex = gpu.Texture(material.ResolveTexture(prop.Name));
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.EnableTexture(tex.Id);
                var u = unit;
                Rlgl.SetUniform(loc, &u, (int)ShaderUniformDataType.Int, 1);
                unit++;
                continue;
            }
            var need = Material.ValueCount(prop);
            if (_values.Length < need)
            {
                _values = new float[need];
            }
            var values = _values.AsSpan(0, material.ResolveValues(prop, _values));
            fixed (float* v = values)
            {
                switch (prop.Type)
                {
                    case ShaderPropertyType.Int:
                        {
                            var i = (int)MathF.Round(values[0]);
                            Rlgl.SetUniform(loc, &i, (int)ShaderUniformDataType.Int, 1);
                            break;
                        }
                    case ShaderPropertyType.Float:
                        Rlgl.SetUniform(loc, v, (int)ShaderUniformDataType.Float, 1);
                        break;
                    case ShaderPropertyType.FloatArray:
                        if (values.Length > 0)
                        {
                            Rlgl.SetUniform(loc, v, (int)ShaderUniformDataType.Float, values.Length);
                        }
                        break;
                    case ShaderPropertyType.Vector2:
                        Rlgl.SetUniform(loc, v, (int)ShaderUniformDataType.Vec2, 1);
                        break;
                    case ShaderPropertyType.Vector3:
                        Rlgl.SetUniform(loc, v, (int)ShaderUniformDataType.Vec3, 1);
                        break;
                    default:
                        Rlgl.SetUniform(loc, v, (int)ShaderUniformDataType.Vec4, 1);
                        break;
                }
            }
        }
        Rlgl.EnableVertexArray(mesh.Vao);
        if (chunk is null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.IndexCount, null);
        }
        else
        {
            var runs = chunk.Runs;
            for (var i = 0; i < runs.Count; i++)
            {
                Rlgl.DrawVertexArrayElements(runs[i].First, runs[i].Count, null);
            }
        }
        Rlgl.DisableVertexArray();
        for (var i = unit - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
    }

    /// <summary>The mesh to draw for <paramref name="item"/>: its renderer's coarse copy while it shows small enough.</summary>
    private Mesh Shape(DrawItem item, Bounds box)
    {
        if (Graphics.UsesCoarseMeshes && item.Source is MeshRenderer { CoarseMesh: { } coarse } r && ReferenceEquals(r.Mesh, item.Mesh)
            && ViewCulling.PixelSize(box, _viewProjection, _viewportWidth, _viewportHeight) < r.CoarseBelowPixels)
        {
            _coarseDraws++;
            return coarse;
        }
        return item.Mesh;
    }

    /// <summary>
    /// The copy of <paramref name="item"/>'s mesh with the light of the sun, the ambient and the point lights that reach
    /// into <paramref name="box"/> baked in, made again whenever any of them or the mesh or its place changes; null when it
    /// cannot be baked.
    /// </summary>
    private Mesh? Baked(DrawItem item, Bounds box)
    {
        var key = (item.Source, item.Mesh);
        var m = item.Material;
        var known = _bakes.TryGetValue(key, out var bake);
        if (known && bake!.LightsStamp == _lightsStamp && bake.Version == item.Mesh.Version && bake.Model == item.Model
            && ReferenceEquals(bake.Material, m) && bake.MaterialVersion == m.Version && bake.Viewpoint == Graphics.BakeViewpoint)
        {
            // Nothing it was made from has changed.
            bake.LastUsed = _frame;
            return bake.Mesh;
        }
        var sun = Light.Sun;
        // Every lamp that reaches it, not only the few nearest the camera that the shader takes: a bake is free
        // to take them all, and so it stays the same wherever the camera goes.
        var picked = new List<(Vector4 At, Vector3 Color)>();
        foreach (var l in _allPoints)
        {
            var at = new Vector4(l.Transform.Position, l.Range);
            if (LitBuild.LightsReaching([at], box) != 0)
            {
                picked.Add((at, Rgb(l.Color) * l.Intensity));
            }
        }
        // The same lamps in whatever order they were enabled bake the same.
        picked.Sort((a, b) => a.At.X != b.At.X ? a.At.X.CompareTo(b.At.X) : a.At.Y != b.At.Y ? a.At.Y.CompareTo(b.At.Y) : a.At.Z.CompareTo(b.At.Z));
        var lights = new BakeLights(sun?.Transform.Forward ?? -Vector3.UnitY, sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity,
            Rgb(RenderSettings.AmbientSkyColor), Rgb(RenderSettings.AmbientGroundColor), [.. picked.Select(p => p.At)], [.. picked.Select(p => p.Color)]);
        var (reflect, rim) = (m.GetFloat("_Reflect"), Rgb(m.GetColor("_RimColor")));
        // Without a place set, reflections are seen from where the camera was at the first bake: never chasing it.
        var from = reflect > 0f || rim != Vector3.Zero ? Graphics.BakeViewpoint ?? (known ? bake!.Look.Viewpoint : _cameraPos) : Vector3.Zero;
        var c = m.Color;
        var look = new BakedLook(m.Cull, MathF.Max(c.R, MathF.Max(c.G, c.B)), from, reflect, rim);
        if (!known || bake!.Version != item.Mesh.Version || bake.Model != item.Model || bake.Look != look
            || !lights.SameAs(bake.Lights))
        {
            bake = new BakedMesh(item.Mesh.Version, item.Model, look, lights, StaticLightBake.Bake(item.Mesh, item.Model, look, lights));
            _bakes[key] = bake;
        }
        bake!.LastUsed = _frame;
        (bake.LightsStamp, bake.Material, bake.MaterialVersion, bake.Viewpoint) = (_lightsStamp, m, m.Version, Graphics.BakeViewpoint);
        return bake.Mesh;
    }

    /// <summary>Whether fog reaches into <paramref name="box"/> from the camera (nearer than its start it adds nothing).</summary>
    private bool NeedsFog(Bounds box) => RenderSettings.Fog && LitBuild.FarthestDistance(box, _cameraPos) > RenderSettings.FogStartDistance;

    /// <summary>The point lights of a camera pass: the nearest to the camera, as many as the shaders take.</summary>
    private void GatherPointLights(RenderView view)
    {
        _allPoints.Clear();
        Light.AddPointLights(_allPoints);
        // The nearest first; ties keep the order the lights were enabled in.
        _nearest.Clear();
        for (var i = 0; i < _allPoints.Count; i++)
        {
            _nearest.Add((Vector3.DistanceSquared(_allPoints[i].Transform.Position, view.Position), i));
        }
        _nearest.Sort();
        var n = Math.Min(_nearest.Count, Light.MaxPointLights);
        for (var i = 0; i < n; i++)
        {
            var l = _allPoints[_nearest[i].Index];
            var p = l.Transform.Position;
            var c = Rgb(l.Color) * l.Intensity;
            (_pointPos[i * 4], _pointPos[i * 4 + 1], _pointPos[i * 4 + 2], _pointPos[i * 4 + 3]) = (p.X, p.Y, p.Z, l.Range);
            (_pointColor[i * 4], _pointColor[i * 4 + 1], _pointColor[i * 4 + 2], _pointColor[i * 4 + 3]) = (c.X, c.Y, c.Z, 1f);
        }
        _pointCount = n;
        _cameraPos = view.Position;

        _lights.Clear();
        var sun = Light.Sun;
        var dir = sun?.Transform.Forward ?? -Vector3.UnitY;
        var color = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        var (sky, ground) = (RenderSettings.AmbientSkyColor, RenderSettings.AmbientGroundColor);
        _lights.AddRange((ReadOnlySpan<float>)[dir.X, dir.Y, dir.Z, color.X, color.Y, color.Z, sky.R, sky.G, sky.B, ground.R, ground.G, ground.B]);
        foreach (var l in _allPoints)
        {
            var (p, c) = (l.Transform.Position, Rgb(l.Color) * l.Intensity);
            _lights.AddRange((ReadOnlySpan<float>)[p.X, p.Y, p.Z, l.Range, c.X, c.Y, c.Z]);
        }
        if (!CollectionsMarshal.AsSpan(_lights).SequenceEqual(CollectionsMarshal.AsSpan(_lastLights)))
        {
            _lightsStamp++;
            _lastLights.Clear();
            _lastLights.AddRange(_lights);
        }
    }

    /// <summary>Hands the program the pass's point lights picked by <paramref name="mask"/>, unless it has them.</summary>
    private unsafe void SetPointLights(WindowGpu.GpuProgram program, int mask)
    {
        if (program.PointMask == mask || (program.PointCount < 0 && program.PointPos < 0))
        {
            return;
        }
        program.PointMask = mask;
        var count = 0;
        for (var i = 0; i < _pointCount; i++)
        {
            if ((mask & (1 << i)) == 0)
            {
                continue;
            }
            Array.Copy(_pointPos, i * 4, _drawPointPos, count * 4, 4);
            Array.Copy(_pointColor, i * 4, _drawPointColor, count * 4, 4);
            count++;
        }
        // A build for a fixed number of lights has no count to set.
        if (program.PointCount >= 0)
        {
            Rlgl.SetUniform(program.PointCount, &count, (int)ShaderUniformDataType.Int, 1);
        }
        if (count == 0)
        {
            return;
        }
        fixed (float* pp = _drawPointPos)
        fixed (float* pc = _drawPointColor)
        {
            if (program.PointPos >= 0)
            {
                Rlgl.SetUniform(program.PointPos, pp, (int)ShaderUniformDataType.Vec4, count);
            }
            if (program.PointColor >= 0)
            {
                Rlgl.SetUniform(program.PointColor, pc, (int)ShaderUniformDataType.Vec4, count);
            }
        }
    }

    private static unsafe void SetSceneInputs(WindowGpu.GpuProgram program, RenderView view)
    {
        Rlgl.SetUniformMatrix(program.ViewProj, Matrix4x4.Transpose(view.ViewProjection));
        SetVec3(program.CameraPos, view.Position);
        var sun = Light.Sun;
        SetVec3(program.LightDir, sun?.Transform.Forward ?? -Vector3.UnitY);
        SetVec3(program.LightColor, sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity);
        SetVec3(program.AmbientSky, Rgb(RenderSettings.AmbientSkyColor));
        SetVec3(program.AmbientGround, Rgb(RenderSettings.AmbientGroundColor));
        program.PointMask = -1;
        if (program.Fog >= 0)
        {
            var fog = new Vector4(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? 1f : 0f, 0f);
            Rlgl.SetUniform(program.Fog, &fog, (int)ShaderUniformDataType.Vec4, 1);
        }
        SetVec3(program.FogColor, Rgb(RenderSettings.FogColor));
        if (program.BackFaceSign >= 0)
        {
            var sign = -1f;
            Rlgl.SetUniform(program.BackFaceSign, &sign, (int)ShaderUniformDataType.Float, 1);
        }
    }

    private static void ApplyState(Material m)
    {
        if (m.ZTest)
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }
        if (m.ZWrite)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
        // Our triangles face where Cross(b - a, c - a) points; through the left-handed projection such a front
        // face winds clockwise on screen, which GL calls its back. So our "back" is GL's "front".
        switch (m.Cull)
        {
            case CullMode.Off:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFaceBack);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFaceFront);
                break;
        }
        if (m.Blend == BlendMode.Opaque)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(m.Blend switch
            {
                BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
                BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
                _ => Raylib_cs.BlendMode.Alpha,
            });
        }
    }

    private static unsafe void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private sealed record BakedMesh(int Version, Matrix4x4 Model, BakedLook Look, BakeLights Lights, Mesh? Mesh)
    {
        public long LastUsed { get; set; }

        public int LightsStamp { get; set; } = -1;

        public Material? Material { get; set; }

        public int MaterialVersion { get; set; }

        public Vector3? Viewpoint { get; set; }
    }
}
