using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;

namespace PinDuel.Benchmarks;

/// <summary>
/// One frame of the game as plain data: each camera's meshes (vertex data copied), their transforms and render
/// states, and the UI's quads, so a bare program can draw the same scene without the engine.
/// </summary>
internal sealed class FrameSnapshot
{
    public List<SnapCamera> Cameras { get; } = [];

    public List<SnapQuad> Quads { get; } = [];

    public int Draws => Cameras.Sum(c => c.Items.Count) + Quads.Count(q => q.OwnDraw);

    public int Triangles => Cameras.Sum(c => c.Items.Sum(i => i.Mesh.Indices.Length / 3));

    public int UiQuads => Quads.Count;

    public int GlyphQuads => Quads.Count(q => q.Glyph);

    /// <summary>Takes the frame the engine has just updated (call between the engine frame and its drawing).</summary>
    public static FrameSnapshot Take(Dictionary<(Mesh, int), SnapMesh> meshes)
    {
        var snap = new FrameSnapshot();
        foreach (var camera in Camera.AllCameras)
        {
            var view = new RenderView(camera);
            var items = RenderList.Build(view);
            var c = new SnapCamera(camera.Rect, camera.ClearFlags, camera.BackgroundColor, view.ViewProjection, camera.TargetTexture);
            foreach (var item in items)
            {
                var key = (item.Mesh, item.Mesh.Version);
                if (!meshes.TryGetValue(key, out var mesh))
                {
                    var m = item.Mesh;
                    mesh = new SnapMesh([.. m.Vertices], [.. m.Normals], [.. m.Uv], m.Colors is null ? null : [.. m.Colors], [.. m.Indices]);
                    meshes[key] = mesh;
                }
                var material = item.Material;
                c.Items.Add(new SnapItem(mesh, item.Model, material.Blend, material.Cull, material.ZTest, material.ZWrite,
                    material.HasProperty("_MainTex") ? material.ResolveTexture("_MainTex") : null));
            }
            snap.Cameras.Add(c);
        }
        foreach (var command in UiDrawList.Commands)
        {
            if (command.Kind == UiDrawKind.Quad && command.Color.A > 0)
            {
                snap.Quads.Add(new SnapQuad(command.BottomLeft, command.BottomRight, command.TopRight, command.TopLeft, command.Color,
                    command.Texture, false, command.Material is not null));
            }
            else if (command.Kind == UiDrawKind.Glyph && command.Codepoint > 32 && command.Color.A > 0)
            {
                snap.Quads.Add(new SnapQuad(command.BottomLeft, command.BottomRight, command.TopRight, command.TopLeft, command.Color,
                    null, true, false));
            }
        }
        return snap;
    }
}

internal sealed record SnapCamera(ViewportRect Rect, CameraClearFlags Clear, Color Background, Matrix4x4 ViewProjection, RenderTexture? Target)
{
    public List<SnapItem> Items { get; } = [];
}

internal sealed record SnapMesh(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, Color[]? Colors, int[] Indices);

internal sealed record SnapItem(SnapMesh Mesh, Matrix4x4 Model, BlendMode Blend, CullMode Cull, bool ZTest, bool ZWrite, Texture2D? Texture);

/// <summary>A UI quad; <c>OwnDraw</c> marks one the game flushes alone (its own shader).</summary>
internal sealed record SnapQuad(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft, Color Color, Texture2D? Texture, bool Glyph, bool OwnDraw);
