using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Localization;
using PinDuel.Demos;
using PinDuel.Tests.App;

namespace PinDuel.Tests.Demos;

public class PlaceholderSceneTests
{
    private static (GameHost Game, PlaceholderDemo Demo) Open(string language = "en")
    {
        LocalizationManager.ResetInstance();
        var game = new GameHost(language);
        game.Host.LoadScene(PlaceholderScene.Name);
        var demo = Component.FindObjectOfType<PlaceholderDemo>() ?? throw new InvalidOperationException("no demo in the scene");
        return (game, demo);
    }

    [Fact]
    public void Racked_pins_stand_still_until_the_ball_is_rolled_and_then_fall()
    {
        var (game, demo) = Open();
        using var _ = game;
        var rack = demo.Pins.Select(p => p.Transform.Position).ToList();
        var ballStart = demo.Ball!.Transform.Position;

        game.Host.RunFor(demo.RollDelay - 0.1f);
        Assert.False(demo.Rolled);
        Assert.Equal(10, demo.Pins.Count);
        Assert.Equal(0, demo.PinsDown);
        for (var i = 0; i < rack.Count; i++)
        {
            Assert.True(Vector3.Distance(rack[i], demo.Pins[i].Position) < 0.002f, $"pin {i + 1} drifted to {demo.Pins[i].Position}");
        }
        Assert.True(Vector3.Distance(ballStart, demo.Ball.Position) < 0.002f);
        Assert.Equal(0f, demo.Banner!.Alpha);

        Assert.True(game.Host.RunUntil(() => demo.Rolled, 0.5f));
        Assert.True(game.Host.RunUntil(() => demo.PinsDown > 0, 3f), "the ball reached no pin");
        game.Host.RunFor(2f);
        Assert.True(demo.PinsDown >= 6, $"only {demo.PinsDown} pins down after a pocket throw");
        Assert.True(demo.Banner.Alpha > 0.95f, "the banner did not fade in");
        var anyPin = demo.Pins.First(PlaceholderDemo.IsDown);
        Assert.Equal(anyPin.Body!.Position, anyPin.Transform.Position);
    }

    [Fact]
    public void Pressing_the_button_racks_the_pins_again_and_rolls_a_new_ball()
    {
        var (game, demo) = Open();
        using var _ = game;
        Assert.True(game.Host.RunUntil(() => demo.PinsDown > 3, 5f));

        // A real press and release on the button's centre, through the UI's hit testing.
        var centre = demo.RollButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Input.SetPointer(centre, true);
        game.Host.RunFrame();
        Input.SetPointer(centre, false);
        game.Host.RunFrame();

        Assert.Equal(0, demo.PinsDown);
        Assert.False(demo.Rolled);
        Assert.Equal(0f, demo.Ball!.Velocity.Length(), 3);
        Assert.True(game.Host.RunUntil(() => demo.Throws == 2 && demo.PinsDown > 3, 5f), "the second throw knocked nothing down");
    }

    [Theory]
    [InlineData("en", "Welcome!", "Play")]
    [InlineData("pt", "Bem-vindo!", "Jogar")]
    [InlineData("ru", "Добро пожаловать!", "Играть")]
    public void Texts_come_from_the_language_file(string language, string title, string button)
    {
        var (game, demo) = Open(language);
        using var _ = game;
        game.Host.RunFrame();
        Assert.Equal(title, GameObject.Find("Title")!.GetComponent<Label>()!.Text);
        Assert.Equal(button, demo.RollButton!.GetComponentInChildren<Label>()!.Text);
    }
}
