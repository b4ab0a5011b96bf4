using System.Numerics;
using PinDuel.Engine.UI;

namespace PinDuel.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A horizontal strip centred on the canvas, 200 high, with content anchored to its left edge.</summary>
    internal static ScrollView MakeStrip(Canvas canvas, float viewWidth, float contentWidth, out RectTransform content)
    {
        var view = Ui.Image("scroll", canvas.Transform, Color.Gray);
        view.RectTransform.SizeDelta = new Vector2(viewWidth, 200);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        content = Ui.Rect("content", view.Transform);
        content.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(contentWidth, 0);
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void DragMovesTheContentByThePointerInCanvasUnitsAndClampsAtBothEnds()
    {
        using var host = UiTestKit.Host(720, 1280); // two pixels per canvas unit
        var canvas = Ui.Canvas();
        var scroll = MakeStrip(canvas, 300, 900, out var content);
        var began = 0;
        var ended = 0;
        scroll.OnBeginDrag += () => began++;
        scroll.OnEndDrag += () => ended++;
        host.RunFrame();
        var centre = UiTestKit.ScreenCentre(scroll.Viewport);

        // Past the threshold (10 px) the next moves scroll: 4 moves of 20 px after the first that crosses it.
        UiTestKit.Drag(host, centre, new Vector2(-20, 0), 5, release: false);
        Assert.Equal(1, began);
        Assert.True(scroll.IsDragging);
        Assert.Equal(-50f, content.AnchoredPosition.X, 2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(50f / 600f, scroll.HorizontalNormalizedPosition, 3);

        // Dragging right past the start stops at the start.
        for (var i = 0; i < 10; i++)
        {
            Input.SetPointer(Input.MousePosition + new Vector2(40, 0), true);
            host.RunFrame();
        }
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
        Input.SetPointer(Input.MousePosition, false);
        host.RunFrame();
        Assert.Equal(1, ended);

        // Far to the left: the content's right edge stops at the viewport's right edge.
        UiTestKit.Drag(host, centre, new Vector2(-200, 0), 10);
        Assert.Equal(-600f, content.AnchoredPosition.X, 2);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        host.RunFor(1f);
        Assert.Equal(-600f, content.AnchoredPosition.X, 2);

        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-300f, content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void ReleasedContentCoastsThenStopsAndAPressCatchesIt()
    {
        using var host = UiTestKit.Host(360, 640);
        var canvas = Ui.Canvas();
        var scroll = MakeStrip(canvas, 300, 3000, out var content);
        host.RunFrame();
        var centre = UiTestKit.ScreenCentre(scroll.Viewport);

        UiTestKit.Drag(host, centre, new Vector2(-15, 0), 8);
        var released = content.AnchoredPosition.X;
        Assert.True(scroll.Velocity.X < -100, $"velocity {scroll.Velocity}");
        host.RunFor(0.5f);
        var coasted = content.AnchoredPosition.X;
        Assert.True(coasted < released - 20, $"{released} -> {coasted}");
        host.RunFor(5f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var rest = content.AnchoredPosition.X;
        host.RunFor(0.5f);
        Assert.Equal(rest, content.AnchoredPosition.X);

        UiTestKit.Drag(host, centre, new Vector2(-15, 0), 8, release: false);
        Input.SetPointer(Input.MousePosition, false);
        host.RunFrame();
        Input.SetPointer(centre, true);
        host.RunFrame();
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ContentOutsideTheViewportIsClippedFromDrawingAndFromThePointer()
    {
        using var host = UiTestKit.Host(360, 640);
        var canvas = Ui.Canvas();
        var scroll = MakeStrip(canvas, 300, 900, out var content);
        var far = Ui.Image("far", content.Transform, Color.Red);
        far.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(50, 50), new Vector2(500, 0));
        host.RunFrame();

        var farCentre = UiTestKit.ScreenCentre(far.RectTransform);
        Assert.Null(UiEvents.Raycast(farCentre));
        var commands = UiDrawList.Commands;
        var push = commands.FindIndex(c => c.Kind == UiDrawKind.PushClip);
        var pop = commands.FindIndex(c => c.Kind == UiDrawKind.PopClip);
        Assert.True(push >= 0 && pop > push);
        Assert.Equal(new Vector4(30, 220, 300, 200), commands[push].ClipRect);
        var farQuad = commands.FindIndex(c => c.Kind == UiDrawKind.Quad && c.Color == Color.Red);
        Assert.InRange(farQuad, push + 1, pop - 1);

        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Same(far, UiEvents.Raycast(UiTestKit.ScreenCentre(far.RectTransform)));
    }
}
