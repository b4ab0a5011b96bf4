/*
 * Checks which panels each menu screen shows, how the bottom tabs change size, and that reloading
 * the menus leaves no tweens behind. Each test opens the game through MenusRig with a chosen
 * number of games played, because that number decides which of two bottom bars the canvas uses.
 * Screens are changed either by GoToScreen or by clicking tabs, and the result is read from the
 * canvas.
 */
using System.Numerics;
using PinDuel.Menus;

namespace PinDuel.Tests.Menus;

public sealed class MenusNavigationTests
{
    // Visible panels per screen: bottom bar, home, top bar, equipment, matchmaking, leagues, store.
    [Theory]
    [InlineData(MenuScreen.Home, "1110000")]
    [InlineData(MenuScreen.Equipments, "1011000")]
    [InlineData(MenuScreen.Matchmaking, "0000100")]
    [InlineData(MenuScreen.Leagues, "0010010")]
    [InlineData(MenuScreen.Store, "1010001")]
    [InlineData(MenuScreen.Chest, "0000000")]
    public void Each_screen_shows_exactly_its_panels(MenuScreen screen, string shown)
    {
        // Six games are enough for the bottom bar with the store tab, so the Store row can expect
        // a visible bar.
        using var rig = MenusRig.Open(r => r.games = 6);
        var c = rig.Canvas;
        c.GoToScreen(screen);
        var panels = new[] { c.BottomPanel!.GameObject, c.HomePanel!.GameObject, c.TopBar!.GameObject, c.EquipmentsScreen!, c.MatchmakingScreen!, c.LeaguesScreen!, c.StoreScreen! };
        Assert.Equal(shown, string.Concat(panels.Select(p => p.ActiveSelf ? '1' : '0')));
        Assert.Equal(screen, c.Screens!.Current);
    }

    [Fact]
    public void The_tabs_grow_when_chosen_and_the_store_tab_comes_with_the_store()
    {
        // The limit lies between the two halves of this test: 4 games give the plain bar, 5 give
        // the store bar, and the unused bar is inactive.
        using (var early = MenusRig.Open(r => r.games = 4))
        {
            var c = early.Canvas;
            Assert.IsNotType<StoreBottomPanel>(c.BottomPanel);
            Assert.False(c.StoreBottomPanel!.GameObject.ActiveSelf);
            Assert.Equal((64f, 80f), Sizes(c.BottomPanel!));
            early.Mouse.Click(c.BottomPanel!.Equipaments!);
            Assert.Equal(MenuScreen.Equipments, c.Screens!.Current);
            // The sizes are (equipment, home). Choosing equipment widens it from 64 to 67 and
            // narrows home from 80 to 76; going home restores both.
            Assert.Equal((67f, 76f), Sizes(c.BottomPanel));
            Assert.Equal((true, false), (c.BottomPanel.Equipaments!.GetComponent<HomeButton>()!.IsActive, c.BottomPanel.Home!.GetComponent<HomeButton>()!.IsActive));
            early.Mouse.Click(c.BottomPanel.Home!);
            Assert.Equal((MenuScreen.Home, (64f, 80f)), (c.Screens.Current, Sizes(c.BottomPanel)));
        }

        using var rig = MenusRig.Open(r => r.games = 5);
        var canvas = rig.Canvas;
        var bar = Assert.IsType<StoreBottomPanel>(canvas.BottomPanel);
        Assert.False(canvas.PlainBottomPanel!.GameObject.ActiveSelf);
        (string Tab, float Store, float Equipment, float Home)[] clicks = [("store", 56, 48, 48), ("equipment", 48, 56, 48), ("home", 48, 48, 56)];
        foreach (var (tab, store, equipment, home) in clicks)
        {
            rig.Mouse.Click(tab switch { "store" => bar.Store!, "equipment" => bar.Equipaments!, _ => bar.Home! });
            Assert.Equal((store, equipment, home), (bar.Store!.SizeDelta.X, bar.Equipaments!.SizeDelta.X, bar.Home!.SizeDelta.X));
            Assert.True(bar.Store.GetComponent<HomeButton>()!.IsActive == (tab == "store"));
        }
        Assert.True(canvas.TopBar!.StoreElements.All(e => e.ActiveSelf));
    }

    [Fact]
    public void No_animation_of_the_menus_outlives_them()
    {
        using var rig = MenusRig.Open();
        // One reload comes before the baseline, so the counts compared are all taken after a
        // reload. A single tween leaked per visit would then show as five extra.
        rig.Reload();
        var live = Engine.Tweens.ActiveCount;
        for (var i = 0; i < 5; i++)
        {
            rig.Reload();
        }
        Assert.Equal(live, Engine.Tweens.ActiveCount);
    }

    private static (float, float) Sizes(BottomPanel bar) => (bar.Equipaments!.SizeDelta.X, bar.Home!.SizeDelta.X);
}
