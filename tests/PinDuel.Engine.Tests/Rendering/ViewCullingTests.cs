using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Rendering;

/// <summary>Which boxes a view leaves out: only those wholly beyond one side of what it shows.</summary>
public sealed class ViewCullingTests
{
    [Theory]
    // A 0.5 m box at (x, y) of the view's half width and height at distance z, the rows shown from bottom to top
    // (−1 to 1) → may show
    [InlineData(0f, 0f, 5f, -1f, 1f, true)] // ahead
    [InlineData(0f, 0f, -5f, -1f, 1f, false)] // behind the camera
    [InlineData(0f, 0f, 0.05f, -1f, 1f, true)] // through the near plane
    [InlineData(0f, 0f, 600f, -1f, 1f, false)] // past the far plane
    [InlineData(1.3f, 0f, 5f, -1f, 1f, false)] // off to the right
    [InlineData(-1.3f, 0f, 5f, -1f, 1f, false)] // off to the left
    [InlineData(0f, 1.3f, 5f, -1f, 1f, false)] // above
    [InlineData(1f, 0f, 5f, -1f, 1f, true)] // across the right edge
    [InlineData(0f, 0.6f, 5f, -1f, 0.2f, false)] // in the top rows, which something covers
    [InlineData(0f, 0.6f, 5f, -1f, 1f, true)] // the same rows uncovered
    [InlineData(0f, -0.6f, 5f, -0.2f, 1f, false)] // in the bottom rows, covered
    public void A_box_is_left_out_only_when_wholly_out_of_view(float x, float y, float z, float bottom, float top, bool shows)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 540, Height = 960 });
        var camera = GameObject.Create<Camera>("Camera");
        camera.FieldOfView = 60f;
        var view = new RenderView(camera);
        var at = new Vector3(x * MathF.Abs(z) / view.Projection.M11, y * MathF.Abs(z) / view.Projection.M22, z);
        var box = Bounds.FromCenterSize(at, new Vector3(0.5f));
        Assert.Equal(shows, ViewCulling.MayShow(box, view.ViewProjection, bottom, top));
    }
}
