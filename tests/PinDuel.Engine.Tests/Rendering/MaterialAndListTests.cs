/*
 * Checks the path from a shader's declared values through a Material to what gets drawn. Material
 * tests read values back with ResolveValues and ResolveTexture, which fill in the shader's
 * defaults where nothing was set. Render list tests place objects in a HeadlessHost, build a
 * RenderList from a camera's view and compare the order or number of its items. The reuse of
 * buffers and lists is covered too, since leftovers from an earlier use would otherwise be taken
 * for current data.
 */
using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Rendering;

public sealed class MaterialAndListTests
{
    [Fact]
    public void Unset_values_take_the_shader_defaults_and_offsets_travel_as_st()
    {
        var m = new Material("Lit");

        Assert.Equal(Color.White, m.Color);
        Assert.Equal(1f, m.GetFloat("_ZScale"));
        Assert.Equal(0f, m.GetFloat("_Cutoff"));
        Assert.Same(ProceduralTextures.DefaultNoise, m.ResolveTexture("_NoiseTex"));
        Assert.Same(Texture2D.White, m.ResolveTexture("_MainTex"));
        // The vector holds scale x, scale y, offset x, offset y, so the default 1, 1, 0, 0 leaves
        // texture coordinates unchanged.
        var st = m.Definition.FindProperty("_MainTex_ST")!;
        Assert.Equal([1f, 1f, 0f, 0f], m.ResolveValues(st));

        // Offset and scale share one vector but are set apart, once by texture name and once by
        // property; neither setter may overwrite the other's half.
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, -0.5f));
        m.MainTextureScale = new Vector2(2, 3);
        Assert.Equal([2f, 3f, 0.25f, -0.5f], m.ResolveValues(st));
        Assert.Equal(new Vector2(0.25f, -0.5f), m.MainTextureOffset);
    }

    [Fact]
    public void Copies_are_independent_and_unknown_shaders_are_refused()
    {
        var a = new Material("Transparent") { Color = Color.Red };
        a.SetFloatArray("_Unused", [1, 2]);
        // The copy gets its own colour and a shorter array, and the source must keep both of its
        // own. Blend, ZWrite and IsTransparent are never set here, so they have to come from the
        // shader the copy shares.
        var b = new Material(a) { Color = Color.Blue };
        b.SetFloatArray("_Unused", [3]);

        Assert.Equal(Color.Red, a.Color);
        Assert.Equal([1f, 2f], a.GetFloatArray("_Unused"));
        Assert.Equal(BlendMode.Alpha, b.Blend);
        Assert.False(b.ZWrite);
        Assert.True(b.IsTransparent);
        Assert.Throws<ArgumentException>(() => new Material("NoSuchShader"));
    }

    [Fact]
    public void Game_shaders_declare_their_values_including_float_arrays()
    {
        // The default comments after the uniforms are data: the values expected below for _Tint
        // and _Mask are read from them.
        var frag = """
            #version 330
            #include "common.glsl"
            uniform float _Steps[6]; // default 0.5
            uniform vec4 _Tint; // default 0.1 0.2 0.3 1
            uniform sampler2D _Mask; // default black
            out vec4 finalColor;
            void main() { finalColor = _Tint * _Steps[0]; }
            """;
        // Registering has to come first, because new Material looks the shader up by name and
        // throws for one it doesn't know.
        var def = ShaderLibrary.Register("TestSegments", ShaderLibrary.BuiltInSource("standard.vert"), frag, RenderQueue.Transparent, BlendMode.Additive);
        var m = new Material("TestSegments");
        m.SetFloatArray("_Steps", [1, 0, 1]);

        Assert.DoesNotContain("#include", def.FragmentSource);
        // The fragment source above doesn't name _Cutoff, so it is found only if the included text
        // or the vertex source is searched as well.
        Assert.NotNull(def.FindProperty("_Cutoff"));
        // Three of the six declared elements were set; the rest are filled with 0, not with the
        // declared default of 0.5.
        Assert.Equal([1f, 0f, 1f, 0f, 0f, 0f], m.ResolveValues(def.FindProperty("_Steps")!));
        // The window host resolves into one reused buffer: what the last, longer value left there must not show.
        Span<float> reused = [9f, 9f, 9f, 9f, 9f, 9f, 9f];
        // The return value is the number of floats written. The buffer is one longer, and its
        // seventh element must stay 9, so a caller may read only the first six.
        Assert.Equal(6, m.ResolveValues(def.FindProperty("_Steps")!, reused));
        Assert.Equal([1f, 0f, 1f, 0f, 0f, 0f, 9f], reused.ToArray());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), m.GetColor("_Tint"));
        Assert.Same(ProceduralTextures.Black, m.ResolveTexture("_Mask"));
        Assert.Equal(BlendMode.Additive, m.Blend);
    }

    [Fact]
    public void Draw_order_is_opaque_near_to_far_then_transparent_far_to_near()
    {
        using var host = new HeadlessHost();
        var cam = GameObject.Create<Camera>("Camera", null, new Vector3(0, 0, -10));
        var opaque = new Material("Lit");
        var glass = new Material("Transparent");
        MeshRenderer Put(string name, float z, Material m)
        {
            var r = GameObject.Create<MeshRenderer>(name, null, new Vector3(0, 0, z));
            r.Mesh = MeshFactory.Box(1f);
            r.Material = m;
            return r;
        }
        // Created out of drawing order, so the result can't pass by keeping creation order. From
        // the camera at z -10, z 0 is 10 units away and z 5 is 15.
        Put("glassNear", 0, glass);
        var far = Put("far", 5, opaque);
        Put("glassFar", 5, glass);
        Put("near", 0, opaque);
        var hidden = Put("hidden", 1, opaque);
        hidden.GameObject.Layer = 3;
        var off = Put("off", 1, opaque);
        off.Enabled = false;
        // Clears bit 3 and leaves the other layers visible, which drops the object on layer 3. It
        // and the disabled one stand at z 1, so either would show up between near and far if it
        // slipped through.
        cam.CullingMask = ~(1 << 3);

        var names = RenderList.Build(new RenderView(cam)).Select(i => i.Source.Name).ToList();

        Assert.Equal(["near", "far", "glassFar", "glassNear"], names);

        // Built again into the list the window host reuses each frame: last frame's items do not linger.
        var stale = RenderList.Build(new RenderView(cam));
        // Eight old items go in and four must come out, in the same list instance. Swapping which
        // renderers are enabled also shows that the contents are gathered anew.
        List<DrawItem> list = [.. stale, .. stale];
        off.Enabled = true;
        far.Enabled = false;
        Assert.Same(list, RenderList.Build(new RenderView(cam), list));
        Assert.Equal(["near", "off", "glassFar", "glassNear"], list.Select(i => i.Source.Name));
    }

    [Fact]
    public void Lines_and_blob_shadows_give_geometry_headless()
    {
        using var host = new HeadlessHost();
        var cam = GameObject.Create<Camera>("Camera", null, new Vector3(0, 2, -5));
        var line = GameObject.Create<LineRenderer>("Line");
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 0, 4)]);
        line.StartWidth = 0.4f;
        line.EndWidth = 0f;
        line.Alignment = LineAlignment.Normal;
        var shadow = GameObject.Create<BlobShadow>("Ball", null, new Vector3(0.5f, 0.1f, 1f));
        shadow.BaseHeight = 0.1f;

        var mesh = line.BuildMesh(cam.Transform.Position);
        // The strip is 0.4 wide at its start and tapers to 0, so the widest part sets the x size;
        // the z size is the length from 0 to 4.
        Assert.Equal(0.4f, mesh.Bounds.Size.X, 1e-4f);
        Assert.Equal(4f, mesh.Bounds.Size.Z, 1e-4f);
        // At exactly BaseHeight the shadow has its full opacity. Its centre follows the object in
        // x and z, but its y is Lift, whatever the object's height.
        Assert.Equal(shadow.Opacity, shadow.CurrentAlpha, 1e-5f);
        Assert.Equal(new Vector3(0.5f, shadow.Lift, 1f), shadow.CurrentCenter);

        // One unit above BaseHeight the opacity is halved and the shadow grows.
        shadow.Transform.Position = new Vector3(0.5f, 1.1f, 1f);
        Assert.Equal(shadow.Opacity * 0.5f, shadow.CurrentAlpha, 1e-5f);
        Assert.True(shadow.CurrentSize > shadow.Size);
        // One item for the line and one for the shadow.
        Assert.Equal(2, RenderList.Build(new RenderView(cam)).Count);
    }
}
