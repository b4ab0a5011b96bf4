using System.Numerics;
using PinDuel.Engine.UI;

namespace PinDuel.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void ClickFiresOnceForPressAndReleaseInsideAndNeverWhenReleasedOutside()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas();
        var clicks = 0;
        var button = Ui.Button("ok", canvas.Transform, new Vector2(120, 60), Color.White, "OK", () => clicks++);
        var image = button.GetComponent<Image>()!;
        button.PressScale = 0.9f;
        host.RunFrame();
        var at = UiTestKit.ScreenCentre(button.GetComponent<RectTransform>()!);

        Input.SetPointer(at, true);
        host.RunFrame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.Tint);
        Assert.Equal(0.9f * 120 * 1.5f, button.GetComponent<RectTransform>()!.ScreenRect.Width, 2);
        host.RunFrames(3);
        Input.SetPointer(at, false);
        host.RunFrames(3);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, image.Tint);

        // Pressed inside, slid off and released outside: no click, and the pressed look goes while outside.
        Input.SetPointer(at, true);
        host.RunFrame();
        Input.SetPointer(at + new Vector2(200, 0), true);
        host.RunFrame();
        Assert.False(button.IsPressed);
        Input.SetPointer(at + new Vector2(200, 0), false);
        host.RunFrame();
        Assert.Equal(1, clicks);

        // Pressed outside and released inside: no click either.
        UiTestKit.Tap(host, at + new Vector2(200, 0), at);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        UiTestKit.Tap(host, at);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, image.Tint);
    }

    [Fact]
    public void DraggingAScrollViewFromAButtonCancelsTheClick()
    {
        using var host = UiTestKit.Host(360, 640);
        var canvas = Ui.Canvas();
        var scroll = ScrollViewTests.MakeStrip(canvas, 300, 900, out var content);
        var clicks = 0;
        var button = Ui.Button("item", content.Transform, new Vector2(80, 80), Color.White, null, () => clicks++);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(100, 0));
        host.RunFrame();
        var at = UiTestKit.ScreenCentre(button.GetComponent<RectTransform>()!);

        UiTestKit.Drag(host, at, new Vector2(-5, 0), 6);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.X < -5);

        // A small wobble below the drag threshold is still a tap.
        at = UiTestKit.ScreenCentre(button.GetComponent<RectTransform>()!);
        UiTestKit.Drag(host, at, new Vector2(2, 1), 2);
        Assert.Equal(1, clicks);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void HandlersThatDestroyThemselvesDoNotBreakThePointer()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas();
        Button? button = null;
        button = Ui.Button("once", canvas.Transform, new Vector2(100, 100), Color.White, null, () => Component.Destroy(button!.GameObject));
        host.RunFrame();
        var at = UiTestKit.ScreenCentre(button.GetComponent<RectTransform>()!);
        UiTestKit.Tap(host, at);
        Assert.True(button.IsDestroyed);
        Assert.False(UiEvents.IsPointerOverUiAt(at));
        var clicks = 0;
        var second = Ui.Button("second", canvas.Transform, new Vector2(100, 100), Color.White, null, () => clicks++);
        host.RunFrame();
        UiTestKit.Tap(host, at);
        Assert.Equal(1, clicks);
        Assert.False(second.IsPressed);
    }
}
