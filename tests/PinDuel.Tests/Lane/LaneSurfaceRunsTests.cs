using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

/// <summary>The lane's wood is drawn in runs of rows (one per stretch of lamp light) that make up the whole board.</summary>
public class LaneSurfaceRunsTests
{
    [Fact]
    public void The_runs_of_the_lane_surface_are_the_whole_board_with_its_very_triangles()
    {
        using var host = new HeadlessHost();
        var rig = LaneSceneBuilder.Build();
        var l = rig.Layout;
        var runs = Renderer.AllRenderers.OfType<MeshRenderer>().Where(r => r.GameObject.Name == "Lane Surface").ToList();
        var length = l.DeckEndZ + l.ApproachLength;
        var whole = MeshFactory.Plane(l.LaneHalfWidth * 2f, length, 1, 40);

        Assert.InRange(runs.Count, 3, 10);
        var drawn = runs.SelectMany(r => Triangles(r.Mesh!, r.Transform.Position)).ToList();
        var expected = Triangles(whole, runs[0].Transform.Position).ToList();
        // Same corners, same texture coordinates, same winding (facing up): no seam, no gap, nothing twice.
        Assert.Equal(expected.Count, drawn.Count);
        Assert.Equal(expected.Order(StringComparer.Ordinal).ToList(), drawn.Order(StringComparer.Ordinal).ToList());
        Assert.All(runs, r => Assert.Equal(runs[0].Material, r.Material));
    }

    // Each triangle as text of its corners (position and uv) from its first corner in index order, rotated so the
    // smallest corner leads: equal triangles compare equal whatever corner a mesh starts with.
    private static IEnumerable<string> Triangles(Mesh mesh, Vector3 at)
    {
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var corners = Enumerable.Range(0, 3).Select(k =>
            {
                var v = mesh.Indices[i + k];
                var p = mesh.Vertices[v] + at;
                return FormattableString.Invariant($"({p.X:R},{p.Y:R},{p.Z:R};{mesh.Uv[v].X:R},{mesh.Uv[v].Y:R};{mesh.Normals[v].Y:R})");
            }).ToArray();
            var lead = Array.IndexOf(corners, corners.Order(StringComparer.Ordinal).First());
            yield return string.Join(" ", Enumerable.Range(0, 3).Select(k => corners[(lead + k) % 3]));
        }
    }
}
