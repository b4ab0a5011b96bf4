using System.Numerics;
using PinDuel.Engine.UI;

namespace PinDuel.Engine.Tests.UI;

public class TextInputTests
{
    [Fact]
    public void TypingGoesInOnlyWhileFocusedAndStopsAtTheLimit()
    {
        using var host = UiTestKit.Host();
        var input = MakeInput(out var label);
        input.CharacterLimit = 5;
        var changes = new List<string>();
        var submitted = new List<string>();
        input.OnValueChanged += changes.Add;
        input.OnSubmit += submitted.Add;
        host.RunFrame();

        Type(host, "ab");
        Assert.Equal("", input.Text);

        UiTestKit.Tap(host, UiTestKit.ScreenCentre(input.GetComponent<RectTransform>()!));
        Assert.True(input.IsFocused);
        Type(host, "<b>xy");
        Assert.Equal("<b>xy", input.Text);
        Type(host, "z");
        Assert.Equal("<b>xy", input.Text);
        // Typed text is shown as typed, never read as tags.
        Assert.Equal("<b>xy", UiTestKit.GlyphText(UiTestKit.Glyphs()));

        Input.TapKey(Key.Backspace);
        host.RunFrame();
        Input.TapKey(Key.Left);
        host.RunFrame();
        Type(host, "Q");
        Assert.Equal("<b>Qx", input.Text);

        Input.TapKey(Key.Enter);
        host.RunFrame();
        Assert.Equal(["<b>Qx"], submitted);
        Assert.False(input.IsFocused);
        // One change per frame that changed the text.
        Assert.Equal(["<b>xy", "<b>x", "<b>Qx"], changes);

        input.Text = "far too long";
        Assert.Equal("far t", input.Text);
    }

    [Fact]
    public void APressElsewhereDropsTheFocusAndThePlaceholderShowsWhenEmpty()
    {
        using var host = UiTestKit.Host();
        var input = MakeInput(out _);
        var placeholder = Ui.Label("placeholder", input.Transform, "Your name", 16);
        input.Placeholder = placeholder;
        var ended = 0;
        input.OnEndEdit += _ => ended++;
        host.RunFrame();
        Assert.True(placeholder.GameObject.ActiveSelf);

        input.Focus();
        Type(host, "Ann");
        Assert.False(placeholder.GameObject.ActiveSelf);
        Assert.Contains(UiDrawList.Commands, c => c.Kind == UiDrawKind.Quad && c.Color == input.CaretColor);

        UiTestKit.Tap(host, new Vector2(5, 5));
        Assert.False(input.IsFocused);
        Assert.Equal(1, ended);
        Type(host, "x");
        Assert.Equal("Ann", input.Text);
    }

    private static TextInput MakeInput(out Label label)
    {
        var canvas = Ui.Canvas();
        var box = Ui.Image("input", canvas.Transform, Color.White);
        box.RectTransform.SizeDelta = new Vector2(200, 40);
        var input = box.GameObject.AddComponent<TextInput>();
        label = Ui.Label("text", box.Transform, "", 20, Color.Black);
        label.Align = HorizontalAlign.Left;
        return input;
    }

    private static void Type(HeadlessHost host, string text)
    {
        foreach (var c in text)
        {
            Input.TypeCharacter(c);
        }
        host.RunFrame();
    }
}
