using System.Numerics;
using PinDuel.Engine.UI;

namespace PinDuel.Engine.Tests.UI;

public class HitTestingTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void AnchoredRectanglesLandWhereTheAnchorsSayOnAnyScreen(int width, int height)
    {
        using var host = UiTestKit.Host(width, height);
        var canvas = Ui.Canvas();
        var corner = Ui.Image("corner", canvas.Transform, Color.Red);
        corner.RectTransform.Place(new Vector2(1, 1), new Vector2(60, 40), new Vector2(-10, -10));
        var bar = Ui.Image("bar", canvas.Transform, Color.Blue);
        bar.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bar.RectTransform.Pivot = Vector2.Zero;
        bar.RectTransform.SizeDelta = new Vector2(0, 50);
        host.RunFrame();

        var s = MathF.Min(width / 360f, height / 640f);
        Assert.Equal(s, canvas.ScaleFactor, 4);
        // The reference area always fits; the canvas grows along the longer side.
        Assert.True(canvas.Size.X >= 360 - 1e-3f && canvas.Size.Y >= 640 - 1e-3f);

        var cornerCentre = new Vector2(width - (10 + 30) * s, height - (10 + 20) * s);
        AssertNear(cornerCentre, corner.RectTransform.ScreenCorners.Center);
        Assert.Same(corner, UiEvents.Raycast(cornerCentre));
        Assert.Same(corner, UiEvents.Raycast(cornerCentre + new Vector2(29 * s, 19 * s)));
        Assert.Null(UiEvents.Raycast(cornerCentre + new Vector2(31 * s, 0)));
        Assert.Null(UiEvents.Raycast(cornerCentre - new Vector2(0, 21 * s)));

        Assert.Same(bar, UiEvents.Raycast(new Vector2(2, 2)));
        Assert.Same(bar, UiEvents.Raycast(new Vector2(width - 2, 49 * s)));
        Assert.Null(UiEvents.Raycast(new Vector2(width - 2, 51 * s)));
    }

    [Fact]
    public void TopmostTargetWinsByCanvasOrderThenDrawingOrder()
    {
        using var host = UiTestKit.Host();
        var front = Ui.Canvas("front", sortOrder: 5);
        var back = Ui.Canvas("back");
        var backPanel = Ui.Image("backPanel", back.Transform, Color.Gray);
        var backChild = Ui.Image("backChild", backPanel.Transform, Color.Red);
        backChild.RectTransform.SizeDelta = new Vector2(40, 40);
        var frontSmall = Ui.Image("frontSmall", front.Transform, Color.Blue);
        frontSmall.RectTransform.SizeDelta = new Vector2(20, 20);
        host.RunFrame();

        var centre = new Vector2(270, 480);
        Assert.Same(frontSmall, UiEvents.Raycast(centre));
        // Outside the front canvas's image: the back canvas's child is drawn after (over) its parent.
        Assert.Same(backChild, UiEvents.Raycast(centre + new Vector2(15 * 1.5f, 0)));
        Assert.Same(backPanel, UiEvents.Raycast(centre + new Vector2(35 * 1.5f, 0)));

        frontSmall.GameObject.SetActive(false);
        backChild.RaycastTarget = false;
        Assert.Same(backPanel, UiEvents.Raycast(centre));
        front.SortOrder = -1;
        frontSmall.GameObject.SetActive(true);
        Assert.Same(backPanel, UiEvents.Raycast(centre));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void FadingGroupsBlockOrLetThePointerThrough(bool blocks, bool buttonClicked)
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas();
        var clicks = 0;
        var button = Ui.Button("button", canvas.Transform, new Vector2(100, 50), Color.White, "Go", () => clicks++);
        var overlay = Ui.Image("overlay", canvas.Transform, Color.Black);
        overlay.RectTransform.Stretch();
        var group = overlay.GameObject.AddComponent<FadeGroup>();
        group.Alpha = 0.3f;
        group.BlocksRaycasts = blocks;
        host.RunFrame();

        var at = UiTestKit.ScreenCentre(button.GetComponent<RectTransform>()!);
        Assert.True(UiEvents.IsPointerOverUiAt(at));
        Assert.Same(blocks ? overlay : button.GetComponent<Image>(), UiEvents.Raycast(at));
        UiTestKit.Tap(host, at);
        Assert.Equal(buttonClicked ? 1 : 0, clicks);
    }

    [Fact]
    public void NonInteractableGroupKeepsItsButtonsFromClicking()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas();
        var panel = Ui.Stretched("panel", canvas.Transform);
        var group = panel.GameObject.AddComponent<FadeGroup>();
        var clicks = 0;
        var button = Ui.Button("button", panel.Transform, new Vector2(100, 50), Color.White, null, () => clicks++);
        group.Interactable = false;
        host.RunFrame();

        var at = UiTestKit.ScreenCentre(button.GetComponent<RectTransform>()!);
        UiTestKit.Tap(host, at);
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, button.GetComponent<Image>()!.Tint);

        group.Interactable = true;
        UiTestKit.Tap(host, at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TurnedAndScaledRectanglesAreHitWhereTheyAreDrawn()
    {
        using var host = UiTestKit.Host(360, 640);
        var canvas = Ui.Canvas();
        var bar = Ui.Image("bar", canvas.Transform, Color.White);
        bar.RectTransform.SizeDelta = new Vector2(100, 10);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        host.RunFrame();

        var centre = new Vector2(180, 320);
        Assert.Same(bar, UiEvents.Raycast(centre + new Vector2(0, 45)));
        Assert.Null(UiEvents.Raycast(centre + new Vector2(45, 0)));

        bar.Transform.LocalScale = new Vector3(1, 3, 1);
        Assert.Same(bar, UiEvents.Raycast(centre + new Vector2(12, 0)));
        bar.Transform.LocalScale = Vector3.Zero;
        Assert.Null(UiEvents.Raycast(centre));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
