/*
 * Plays a list of UI commands in order through rlgl's vertex batch. Draw sets up the viewport and
 * blending, then sends each command to a handler. Quads and glyphs both end in Emit, which only
 * queues vertices, while clip commands keep a stack of scissor rectangles. Queued vertices meet
 * the scissor and shader in force when the batch is flushed, so the code flushes before changing
 * either. The clip stack, its base count and the screen size are reset by each Draw and hold for
 * that call.
 */
using System.Numerics;
using PinDuel.Engine.UI;
using Raylib_cs;

namespace PinDuel.Engine;

/// <summary>Draws the UI's commands (quads, glyphs, clips) over the 3D scene, in game-area pixels from the bottom-left.</summary>
internal sealed class WindowUiRenderer(WindowGpu gpu, WindowFonts fonts)
{
    private const int RlQuads = 0x0007;
    /// <summary>
    /// Window-pixel rectangles, each already cut to the one beneath it, so the top entry alone is
    /// the clip in force.
    /// </summary>
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    // Material values for the upload, reused so a draw allocates nothing.
    private float[] _values = new float[16];
    private Vector2 _screenSize;
    /// <summary>
    /// How many entries PopClip must leave on the stack: 1 when Draw was given a limiting
    /// rectangle, otherwise 0.
    /// </summary>
    private int _baseClips;

    /// <summary>Draws the commands; with <paramref name="only"/> (x, y, width, height) nothing outside that rectangle changes.</summary>
    public void Draw(IReadOnlyList<UiDrawCommand> commands, int areaX, int areaY, int areaWidth, int areaHeight, Vector4? only = null)
    {
        // Flushes what was queued earlier, so it is drawn with the viewport and state it was meant
        // for.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(areaX, areaY, areaWidth, areaHeight);
        PixelSpace.Push(areaWidth, areaHeight);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // A list may end with clips still pushed; they must not carry over into this call.
        _clips.Clear();
        if (only is { } o)
        {
            // The outermost clip: every clip inside is cut to it, and popping the last one comes back to it.
            _clips.Push((areaX + (int)o.X, areaY + (int)o.Y, (int)o.Z, (int)o.W));
            Scissor(areaX + (int)o.X, areaY + (int)o.Y, (int)o.Z, (int)o.W);
        }
        _baseClips = _clips.Count;
        _screenSize = new Vector2(areaWidth, areaHeight);
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Quad when c.Material is not null:
                    MaterialQuad(c);
                    break;
                case UiDrawKind.Quad:
                    Quad(c);
                    break;
                case UiDrawKind.Glyph:
                    Glyph(c);
                    break;
                case UiDrawKind.PushClip:
                    PushClip(c.ClipRect, areaX, areaY);
                    break;
                case UiDrawKind.PopClip:
                    PopClip();
                    break;
            }
        }
        // The last queued quads must be drawn before the scissor and the pixel space they rely on
        // are taken away.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        PixelSpace.Pop();
        Rlgl.SetTexture(0);
    }

    private void Quad(in UiDrawCommand c)
    {
        var texture = c.Texture ?? Rendering.Texture2D.White;
        var id = gpu.Texture(texture).Id;
        var uv0 = c.UvMin;
        var uv1 = c.UvMax;
        // Equal corners, such as both left at (0, 0), select no area and are read as the whole
        // texture.
        if (c.Texture is null || uv0 == uv1)
        {
            uv0 = Vector2.Zero;
            uv1 = Vector2.One;
        }
        if (texture.RenderTarget is not null)
        {
            // A framebuffer's rows start at the bottom, as v does.
            Emit(id, c.Color, c.BottomLeft, c.BottomRight, c.TopRight, c.TopLeft,
                uv0, new Vector2(uv1.X, uv0.Y), uv1, new Vector2(uv0.X, uv1.Y));
            return;
        }
        // Texture rows are stored top first while v grows upwards.
        Emit(id, c.Color, c.BottomLeft, c.BottomRight, c.TopRight, c.TopLeft,
            new Vector2(uv0.X, 1 - uv0.Y), new Vector2(uv1.X, 1 - uv0.Y), new Vector2(uv1.X, 1 - uv1.Y), new Vector2(uv0.X, 1 - uv1.Y));
    }

    // A quad through its material's own program: flushed alone, so the values apply to it only.
    private unsafe void MaterialQuad(in UiDrawCommand c)
    {
        var material = c.Material!;
        var program = gpu.Program(material.Definition);
        // Without a program the quad is left out; it does not fall back to a plain one.
        if (program is null)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(program.Shader);
        // BeginShaderMode only picks the program for the next flush, while SetUniform writes to
        // the program in use, so it has to be enabled here, after that call.
        Rlgl.EnableShader(program.Shader.Id);
        var screen = Raylib.GetShaderLocation(program.Shader, "u_screenSize");
        if (screen >= 0)
        {
            var size = _screenSize;
            Rlgl.SetUniform(screen, &size, (int)ShaderUniformDataType.Vec2, 1);
        }
        var unit = 1;
        foreach (var (prop, loc) in program.Properties)
        {
            if (prop.Type == Rendering.ShaderPropertyType.Texture)
            {
                // Unit 0 is the quad's own texture, bound by the batch.
                var tex = gpu.Texture(material.ResolveTexture(prop.Name));
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.EnableTexture(tex.Id);
                var u = unit++;
                Rlgl.SetUniform(loc, &u, (int)ShaderUniformDataType.Int, 1);
                continue;
            }
            var need = Rendering.Material.ValueCount(prop);
            // The buffer only grows: a property needing 20 floats replaces the 16, and later draws
            // reuse the larger one.
            if (_values.Length < need)
            {
                _values = new float[need];
            }
            // Cut to the count just resolved, so values left by an earlier property are not
            // uploaded.
            var values = _values.AsSpan(0, material.ResolveValues(prop, _values));
            // With nothing resolved, the uniform keeps the value the program already holds.
            if (values.Length == 0)
            {
                continue;
            }
            var type = prop.Type switch
            {
                Rendering.ShaderPropertyType.Vector2 => ShaderUniformDataType.Vec2,
                Rendering.ShaderPropertyType.Vector3 => ShaderUniformDataType.Vec3,
                Rendering.ShaderPropertyType.Vector4 => ShaderUniformDataType.Vec4,
                _ => ShaderUniformDataType.Float,
            };
            // Counts array elements, not floats: a Vector4 is 1, a float array of 8 values is 8.
            var count = prop.Type == Rendering.ShaderPropertyType.FloatArray ? values.Length : 1;
            fixed (float* v = values)
            {
                if (prop.Type == Rendering.ShaderPropertyType.Int)
                {
                    // Rounded because a plain cast would turn 2.9999 into 2.
                    var i = (int)MathF.Round(values[0]);
                    Rlgl.SetUniform(loc, &i, (int)ShaderUniformDataType.Int, 1);
                }
                else
                {
                    Rlgl.SetUniform(loc, v, (int)type, count);
                }
            }
        }
        // Back to unit 0, so a texture bound while the quad is queued cannot replace the
        // material's last one.
        Rlgl.ActiveTextureSlot(0);
        Quad(c);
        // Draws the quad while its program and extra textures are still bound.
        Rlgl.DrawRenderBatchActive();
        // After two texture properties unit is 3, so units 2 and 1 are released.
        for (var i = unit - 1; i >= 1; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Raylib.EndShaderMode();
    }

    private void Glyph(UiDrawCommand c)
    {
        // Space (32) and the control codes below it leave no ink.
        if (c.Font is null || c.Codepoint <= 32)
        {
            return;
        }
        var atlas = fonts.Get(c.Font);
        if (atlas is null || !atlas.TryGlyph(c.Codepoint, out var glyph, out var rect) || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        var cellWidth = Vector2.Distance(c.BottomLeft, c.BottomRight);
        var cellHeight = Vector2.Distance(c.BottomLeft, c.TopLeft);
        // Also keeps the divisions by cellWidth below away from zero.
        if (cellWidth < 1e-4f || cellHeight < 1e-4f)
        {
            return;
        }
        // The cell spans the font's descent to ascent, which the atlas lays out as BaseSize pixels with the
        // ascent line at the top; place the glyph's box inside the cell in those proportions.
        float b = WindowFonts.BaseSize;
        // Screen units per atlas pixel. Were BaseSize 64, a cell 16 wide and 32 high would give k
        // = 0.5; a glyph with offset (4, 16) and size 20 by 32 then spans u 0.125 to 0.75 and v
        // 0.25 to 0.75.
        var k = cellHeight / b;
        var u0 = glyph.OffsetX * k / cellWidth;
        var u1 = (glyph.OffsetX + rect.Width) * k / cellWidth;
        var v1 = 1f - glyph.OffsetY / b;
        var v0 = 1f - (glyph.OffsetY + rect.Height) / b;
        // Blends between the cell's corners, so rotated or slanted cells work. Lerp does not
        // clamp, so a glyph wider than its cell reaches past the edge.
        Vector2 At(float u, float v) =>
            Vector2.Lerp(Vector2.Lerp(c.BottomLeft, c.BottomRight, u), Vector2.Lerp(c.TopLeft, c.TopRight, u), v);
        var tex = atlas.Font.Texture;
        float s0 = rect.X / tex.Width, s1 = (rect.X + rect.Width) / tex.Width;
        float t0 = rect.Y / tex.Height, t1 = (rect.Y + rect.Height) / tex.Height;
        // Atlas rows count from the top, so the bottom corners take t1, the larger value.
        Emit(tex.Id, c.Color, At(u0, v0), At(u1, v0), At(u1, v1), At(u0, v1),
            new Vector2(s0, t1), new Vector2(s1, t1), new Vector2(s1, t0), new Vector2(s0, t0));
    }

    private static void Emit(uint texture, Color color, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector2 tbl, Vector2 tbr, Vector2 ttr, Vector2 ttl)
    {
        var (r, g, b, a) = color.ToBytes();
        // A fully transparent tint queues nothing, and this holds for material quads too, whatever
        // their program does with the colour.
        if (a == 0)
        {
            return;
        }
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Normal3f(0, 0, 1);
        // Each vertex takes the coordinate set last, so TexCoord2f has to precede its Vertex2f.
        Rlgl.TexCoord2f(tbl.X, tbl.Y);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(tbr.X, tbr.Y);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(ttr.X, ttr.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.TexCoord2f(ttl.X, ttl.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.End();
    }

    private void PushClip(Vector4 rect, int areaX, int areaY)
    {
        var x = areaX + (int)MathF.Floor(rect.X);
        var y = areaY + (int)MathF.Floor(rect.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(rect.Z));
        var h = Math.Max(0, (int)MathF.Ceiling(rect.W));
        // An outer clip from x 0 to 100 and an inner one at 80, 50 wide, leave x 80, width 20.
        // Clips that do not meet end with a zero size, which hides everything until the pop.
        if (_clips.TryPeek(out var outer))
        {
            // Nested clips keep only what both allow.
            var x2 = Math.Min(x + w, outer.X + outer.W);
            var y2 = Math.Min(y + h, outer.Y + outer.H);
            x = Math.Max(x, outer.X);
            y = Math.Max(y, outer.Y);
            w = Math.Max(0, x2 - x);
            h = Math.Max(0, y2 - y);
        }
        _clips.Push((x, y, w, h));
        Scissor(x, y, w, h);
    }

    private void PopClip()
    {
        // A pop without a matching push leaves the base clip in place.
        if (_clips.Count > _baseClips)
        {
            _clips.Pop();
        }
        // Quads queued under the clip being removed must be drawn before the scissor changes.
        Rlgl.DrawRenderBatchActive();
        if (_clips.TryPeek(out var c))
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(c.X, c.Y, c.W, c.H);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    private static void Scissor(int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }
}
