using System.Numerics;
using PinDuel.Engine.UI;

namespace PinDuel.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void CanvasesDrawBySortOrderAndParentsBeforeChildrenInSiblingOrder()
    {
        using var host = UiTestKit.Host();
        var top = Ui.Canvas("top", sortOrder: 2);
        var bottom = Ui.Canvas("bottom", sortOrder: -1);
        Ui.Image("topImage", top.Transform, Marker(9));
        var panel = Ui.Image("panel", bottom.Transform, Marker(1));
        Ui.Image("first", panel.Transform, Marker(2));
        var second = Ui.Image("second", panel.Transform, Marker(4));
        Ui.Image("grandchild", second.Transform, Marker(5));
        Ui.Image("after", bottom.Transform, Marker(6));
        host.RunFrame();
        Assert.Equal([1, 2, 4, 5, 6, 9], Markers());

        second.Transform.SetAsFirstSibling();
        top.SortOrder = -5;
        host.RunFrame();
        Assert.Equal([9, 1, 4, 5, 2, 6], Markers());

        // Rebuilt, not appended, every frame.
        host.RunFrames(3);
        Assert.Equal(6, UiDrawList.Commands.Count);
    }

    [Fact]
    public void FadingGroupsMultiplyAlphaDownTheTreeAndHiddenSubtreesDrawNothing()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas();
        var outer = Ui.Image("outer", canvas.Transform, new Color(1, 1, 1, 0.8f));
        outer.GameObject.AddComponent<FadeGroup>().Alpha = 0.5f;
        var inner = Ui.Image("inner", outer.Transform, Color.Red);
        var innerGroup = inner.GameObject.AddComponent<FadeGroup>();
        innerGroup.Alpha = 0.5f;
        var label = Ui.Label("text", inner.Transform, "Hi", 20, Color.White);
        host.RunFrame();

        var cmds = UiDrawList.Commands;
        Assert.Equal(0.4f, cmds[0].Color.A, 4);
        Assert.Equal(0.25f, cmds[1].Color.A, 4);
        Assert.All(cmds.Skip(2), g => Assert.Equal(0.25f, g.Color.A, 4));
        Assert.Equal(4, cmds.Count);

        innerGroup.Alpha = 0;
        host.RunFrame();
        Assert.Single(UiDrawList.Commands);
        label.GameObject.SetActive(false);
        innerGroup.Alpha = 1;
        outer.GameObject.SetActive(true);
        host.RunFrame();
        Assert.Equal(2, UiDrawList.Commands.Count);
    }

    [Fact]
    public void QuadsAreInScreenPixelsWithTheObjectsTransform()
    {
        using var host = UiTestKit.Host(720, 1280);
        var canvas = Ui.Canvas();
        var image = Ui.Image("img", canvas.Transform, Color.White);
        image.RectTransform.Place(Vector2.Zero, new Vector2(50, 20), new Vector2(10, 10));
        host.RunFrame();
        var q = UiDrawList.Commands.Single();
        Assert.Equal(new Vector2(20, 20), q.BottomLeft);
        Assert.Equal(new Vector2(120, 60), q.TopRight);

        // Position and scale tweens drive the rectangle.
        Tweens.MoveLocal(image.Transform, new Vector3(60, 10, 0), 0.5f);
        Tweens.Scale(image.Transform, 2f, 0.5f);
        host.RunFor(1f);
        q = UiDrawList.Commands.Single();
        Assert.Equal(new Vector2(120, 20), q.BottomLeft);
        Assert.Equal(new Vector2(320, 100), q.TopRight);
    }

    [Fact]
    public void RadialFillCoversTheSweptShareOfTheRectangle()
    {
        using var host = UiTestKit.Host(360, 640);
        var canvas = Ui.Canvas();
        var timer = Ui.Image("timer", canvas.Transform, Color.White);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        foreach (var (fill, pieces) in new[] { (1f, 8), (0.5f, 4), (0.3f, 3), (0f, 0) })
        {
            timer.FillAmount = fill;
            host.RunFrame();
            var quads = UiDrawList.Commands;
            Assert.Equal(pieces, quads.Count);
            var area = quads.Sum(q => TriangleArea(q.BottomLeft, q.BottomRight, q.TopRight));
            // 0.3 of a turn from the top: two whole octants and a thin triangle reaching 18 degrees below the right.
            var expected = fill == 0.3f ? 2500 + 1250 * MathF.Tan(18 * MathF.PI / 180) : 10000 * fill;
            Assert.Equal(expected, area, 0);
            Assert.All(quads, q => Assert.NotNull(q.CornerUvs));
            Assert.All(quads, q => Assert.True(Cross(q.BottomRight - q.BottomLeft, q.TopRight - q.BottomLeft) >= 0));
        }
        // Clockwise from the top: a quarter fill lies in the top-right quarter.
        timer.FillAmount = 0.25f;
        host.RunFrame();
        Assert.All(UiDrawList.Commands, q => Assert.True(q.BottomRight.X >= 180 - 1e-3f && q.TopRight.Y >= 320 - 1e-3f));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(Cross(b - a, c - a)) * 0.5f;

    private static Color Marker(int n) => new(n / 10f, 0, 0);

    private static List<int> Markers() => UiDrawList.Commands.Select(c => (int)MathF.Round(c.Color.R * 10)).ToList();
}
