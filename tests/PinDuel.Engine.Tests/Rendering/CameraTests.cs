/*
 * Checks how a Camera maps between world points, screen pixels, viewport fractions, clip space and
 * rays, and which camera Camera.Main picks. Each test opens a HeadlessHost before it makes a
 * camera, because the pixel numbers expected follow from that host's size, and disposes it at the
 * end. The theories run once in perspective and once in orthographic mode through MakeCamera, so
 * both projections have to keep the same conventions: x to the right, y upwards, z as distance
 * ahead of the camera.
 */
using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Rendering;

public sealed class CameraTests
{
    public static TheoryData<bool> Modes() => [false, true];

    /// <summary>
    /// Turned about three axes and moved off the origin, so a swapped axis, a wrong rotation order
    /// or a forgotten translation changes the results instead of cancelling out.
    /// </summary>
    private static Camera MakeCamera(bool orthographic)
    {
        var cam = GameObject.Create<Camera>("Camera", null, new Vector3(0.4f, 1.6f, -3f));
        cam.Transform.EulerAngles = new Vector3(20, 15, 5);
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 2.5f;
        cam.FieldOfView = 50f;
        return cam;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void World_to_screen_and_back_returns_the_point(bool orthographic)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 540, Height = 960 });
        var cam = MakeCamera(orthographic);
        // The last point is only about half a unit ahead of the camera and the third more than
        // ten, so the round trip is tried at short and long depths.
        Vector3[] points = [new(0, 0, 0), new(1.2f, 0.3f, 4f), new(-0.8f, 2f, 10f), new(0.4f, 1.5f, -2.5f)];

        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            // The z of the screen point is the depth that ScreenToWorldPoint needs to find the way
            // back; x and y alone give only a line.
            Assert.True(s.Z > 0);
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back} via {s}");
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Points_ahead_land_in_the_middle_and_plus_x_lands_right(bool orthographic)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 540, Height = 960 });
        var cam = MakeCamera(orthographic);
        var t = cam.Transform;

        var ahead = cam.WorldToScreenPoint(t.Position + t.Forward * 5f);
        var right = cam.WorldToScreenPoint(t.Position + t.Forward * 5f + t.Right * 0.5f);
        var up = cam.WorldToScreenPoint(t.Position + t.Forward * 5f + t.Up * 0.5f);

        // Half of 540 by 960. The depth comes back as the 5 units walked along Forward, not as a 0
        // to 1 value.
        Assert.Equal(270f, ahead.X, 1e-2f);
        Assert.Equal(480f, ahead.Y, 1e-2f);
        Assert.Equal(5f, ahead.Z, 1e-4f);
        // A step along the camera's own Right or Up may move only one screen coordinate, even
        // though the camera is rolled by 5 degrees. Up raises y, so screen y counts from the
        // bottom.
        Assert.True(right.X > 270f && MathF.Abs(right.Y - 480f) < 1e-2f);
        Assert.True(up.Y > 480f && MathF.Abs(up.X - 270f) < 1e-2f);
    }

    [Fact]
    public void Lane_view_shows_plus_x_on_the_right()
    {
        using var host = new HeadlessHost();
        // Left unrotated, this camera looks along +z; a mirrored view matrix would put +x on the
        // left and fail here.
        var cam = GameObject.Create<Camera>("Camera", null, new Vector3(0, 1, -2));

        Assert.True(cam.WorldToScreenPoint(new Vector3(0.5f, 1, 3)).X > Screen.Width / 2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 3)).Y > Screen.Height / 2f);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Projection_matrix_agrees_with_the_screen_mapping(bool orthographic)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 540, Height = 960 });
        var cam = MakeCamera(orthographic);
        var p = new Vector3(0.9f, 0.2f, 3f);

        // The vector is multiplied from the left, as System.Numerics does, and needs the divide by
        // W before it can be compared. Viewport 0 to 1 then maps to -1 to 1, so 0.5 becomes 0.
        var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var v = cam.WorldToViewportPoint(p);

        Assert.Equal(v.X * 2 - 1, ndc.X, 1e-4f);
        Assert.Equal(v.Y * 2 - 1, ndc.Y, 1e-4f);
        var near = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * cam.NearClipPlane, 1), cam.ViewProjectionMatrix);
        var far = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * cam.FarClipPlane, 1), cam.ViewProjectionMatrix);
        // Depth runs from -1 at the near plane to 1 at the far plane, the OpenGL range; a 0 to 1
        // projection would fail on the near plane.
        Assert.Equal(-1f, near.Z / near.W, 1e-3f);
        Assert.Equal(1f, far.Z / far.W, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Rays_through_a_screen_point_pass_through_what_projects_there(bool orthographic)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 540, Height = 960 });
        var cam = MakeCamera(orthographic);
        var target = new Vector3(-0.7f, 0.1f, 6f);
        var s = cam.WorldToScreenPoint(target);

        // Only x and y go in, so the ray has to pass through the target without being told its
        // depth.
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The dot product is the distance along the ray to the point nearest the target, which
        // holds only while Direction has length 1.
        var closest = ray.GetPoint(Vector3.Dot(target - ray.Origin, ray.Direction));

        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
        Assert.True(ray.IntersectPlane(Vector3.Zero, Vector3.UnitY, out var d) && d > 0);
    }

    [Fact]
    public void Screen_rect_and_size_shape_the_mapping()
    {
        using var host = new HeadlessHost(new HostOptions { Width = 400, Height = 800 });
        var cam = GameObject.Create<Camera>("Camera");
        // The right half and lower half of 400 by 800 is x 200 to 400 and y 0 to 400, so its
        // centre is (300, 200) and its aspect 200 / 400 = 0.5.
        cam.Rect = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 4));

        Assert.Equal(300f, centre.X, 1e-3f);
        Assert.Equal(200f, centre.Y, 1e-3f);
        Assert.Equal(0.5f, cam.Aspect, 1e-5f);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        using var host = new HeadlessHost();
        var first = GameObject.Create<Camera>("A");
        var tagged = GameObject.Create<Camera>("B");
        // Without a tagged camera Main falls back to an untagged one. The steps below build on
        // each other: the tag wins, switching the tagged camera off brings the first back, and
        // destroying that leaves none, since the tagged one is still inactive.
        Assert.Same(first, Camera.Main);

        tagged.GameObject.Tag = "MainCamera";
        Assert.Same(tagged, Camera.Main);

        tagged.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        Component.Destroy(first.GameObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_measures_by_the_texture_not_the_screen()
    {
        using var host = new HeadlessHost(new HostOptions { Width = 540, Height = 960 });
        var cam = MakeCamera(false);
        // Taken before the texture is set, so the last comparison shows that the same world point
        // lands elsewhere once the target changes.
        var onScreen = cam.WorldToScreenPoint(new Vector3(1f, 1f, 5f));
        cam.TargetTexture = new RenderTexture(200, 100);

        // The whole number 4 is a count of decimal places here, unlike the float tolerances in the
        // other tests. 200 / 100 gives 2, and the centre is (100, 50).
        Assert.Equal(2f, cam.Aspect, 4);
        var centre = cam.Transform.Position + cam.Transform.Forward * 4f;
        var s = cam.WorldToScreenPoint(centre);
        Assert.Equal(100f, s.X, 2);
        Assert.Equal(50f, s.Y, 2);
        Assert.NotEqual(onScreen, cam.WorldToScreenPoint(new Vector3(1f, 1f, 5f)));
        Assert.Same(cam.TargetTexture, cam.TargetTexture!.Texture.RenderTarget);
    }
}
