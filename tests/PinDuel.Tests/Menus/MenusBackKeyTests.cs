using PinDuel.Engine;
using PinDuel.Menus;
using PinDuel.Menus.Popups;

namespace PinDuel.Tests.Menus;

public sealed class MenusBackKeyTests
{
    // Escape down in one frame and up in the next, as a key press reaches the game.
    private static void Escape(MenusRig rig)
    {
        Input.SetKey(Key.Escape, true);
        rig.Host.RunFrames(1);
        Input.SetKey(Key.Escape, false);
        rig.Host.RunFrames(1);
    }

    [Fact]
    public void Escape_goes_back_to_home_then_asks_before_closing_the_game()
    {
        using var rig = MenusRig.Open(r => r.GDPRWasAccepted = true);
        var canvas = rig.Canvas;
        rig.Host.RunFor(0.5f);
        Assert.Null(canvas.Popups!.Top);

        canvas.EquipmentsButton();
        rig.Host.RunFor(0.3f);
        Escape(rig);
        Assert.Equal(MenuScreen.Home, canvas.Screens!.Current);
        Assert.Null(canvas.Popups.Top);

        // On the home screen: the question, which Escape declines like a tap beside it.
        Escape(rig);
        var question = Assert.IsType<BasicPopup>(canvas.Popups.Top);
        Assert.True(rig.Host.RunUntil(() => question.Enabled, 1f));
        Escape(rig);
        Assert.True(rig.Host.RunUntil(() => canvas.Popups.Count == 0, 1f));
        Assert.False(rig.Host.QuitRequested);

        Escape(rig);
        var again = Assert.IsType<BasicPopup>(canvas.Popups.Top);
        Assert.True(rig.Host.RunUntil(() => again.Enabled, 1f));
        again.Accept();
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Host.QuitRequested);
    }
}
