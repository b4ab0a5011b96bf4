using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus;
using PinDuel.Menus.Tutorial;
using PinDuel.Profile;
using static PinDuel.Menus.Tutorial.TutorialOverlay;

namespace PinDuel.Tests.Menus;

/// <summary>The menus tutorial in the real menus scene, headless, pressed with the mouse.</summary>
public sealed class MenusTutorialTests
{
    // Just after the trainer match and the first chest: the cards and coins for ball 0's first upgrade.
    private static void UpgradeReady(PlayerData record)
    {
        record.tutorialStep = 1;
        record.softCurrency = 1100;
        record.ownedBalls = [];
        record.ownedBalls_v2 = [new OwnedBall(MenusTutorial.TutorialBallId, 4)];
    }

    [Fact]
    public void Each_step_lights_one_control_and_only_its_press_goes_on_to_the_upgrade()
    {
        using var rig = MenusRig.Open(UpgradeReady);
        var canvas = rig.Canvas;
        var tutorial = canvas.MenusTutorial!;
        var overlay = tutorial.TutorialOverlay!;
        var economy = rig.Manager.Economy;
        Assert.True(rig.Host.RunUntil(() => overlay.State == OverlayState.EquipamentsButton, 3f), $"no spotlight on the collection tab ({overlay.State})");
        Assert.True(overlay.Raycast);
        Assert.False(rig.Manager.IsTutorial);
        Assert.Equal(1, rig.Count("MenusTutorialEnded"));

        // The light closes in from the whole screen on the tab; the press button sits on the tab.
        var tab = canvas.PlainBottomPanel!.Equipaments!;
        Assert.Same(tab, overlay.Target.rect);
        Assert.Equal(tab.ScreenRect.Center.X / Screen.Width, overlay.CurrentX, 3);
        rig.Host.RunFor(2f);
        Assert.Equal(overlay.Target.radius, overlay.CurrentRadius, 2);
        Assert.Equal(overlay.CurrentRadius, overlay.Material!.GetFloat("_Radius"), 3);
        Assert.Equal(1f, overlay.CurrentAlpha, 2);

        Step(rig, overlay, OverlayState.EquipamentsButton, Find("PlayButton"), tab, () => canvas.Screens!.Current == MenuScreen.Equipments);
        Assert.True(rig.Host.RunUntil(() => overlay.State == OverlayState.ShowCardInfo, 1f), "no spotlight on the ball's card");
        var panel = canvas.EquipmentsPanel!;
        var otherCard = panel.CardOf(1)!.GetComponent<RectTransform>()!;
        Step(rig, overlay, OverlayState.ShowCardInfo, otherCard, canvas.CosmoCard!, () => panel.BallInfo!.IsShown && panel.BallInfo.BallData!.Id == 0);
        Assert.True(rig.Host.RunUntil(() => overlay.State == OverlayState.UpgradeButton, 1f), "no spotlight on the upgrade button");
        var coins = economy.SoftCurrency;
        Step(rig, overlay, OverlayState.UpgradeButton, Find("HomeTab"), canvas.CosmoUpgradeButton!, () => economy.BallLevel(0) == 2);
        Assert.True(panel.BallInfo!.IsShown);
        Assert.True(economy.SoftCurrency < coins);
        Assert.Equal(MenusTutorial.TutorialState.Complete, tutorial.State);
        Assert.Equal(OverlayState.Hide, overlay.State);
        Assert.False(overlay.Raycast);
        rig.Host.RunFor(1f);
        Assert.Equal(0f, overlay.CurrentAlpha, 2);
    }

    [Theory]
    [InlineData(799, 4, 1)]
    [InlineData(1100, 3, 1)]
    [InlineData(1100, 4, 2)]
    public void After_the_chest_a_player_who_cannot_upgrade_yet_is_shown_nothing_more(long coins, int cards, int level)
    {
        using var rig = MenusRig.Open(r =>
        {
            UpgradeReady(r);
            r.softCurrency = coins;
            r.ownedBalls_v2 = [new OwnedBall(0, cards) { Level = level }];
        });
        var tutorial = rig.Canvas.MenusTutorial!;
        Assert.True(rig.Host.RunUntil(() => tutorial.State == MenusTutorial.TutorialState.Complete, 3f), $"the tutorial stopped at {tutorial.State}");
        Assert.Equal(OverlayState.Hide, tutorial.TutorialOverlay!.State);
        Assert.False(rig.Manager.IsTutorial);
    }

    [Fact]
    public void A_returning_player_sees_no_spotlight()
    {
        using var rig = MenusRig.Open(r => r.softCurrency = 1100);
        var tutorial = rig.Canvas.MenusTutorial!;
        rig.Host.RunFor(3f);
        Assert.Equal(1, rig.Canvas.TutorialChecks);
        Assert.Equal(MenusTutorial.TutorialState.None, tutorial.State);
        Assert.Equal(0f, tutorial.TutorialOverlay!.CurrentAlpha);
        Assert.Equal(0, rig.Count("MenusTutorialEnded"));
    }

    private static RectTransform Find(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!;

    // A press on another control does nothing while the light is on; a press on the lit one does what it does.
    private static void Step(MenusRig rig, TutorialOverlay overlay, OverlayState state, RectTransform beside, RectTransform target, Func<bool> done)
    {
        var screen = rig.Canvas.Screens!.Current;
        var info = rig.Canvas.EquipmentsPanel!.BallInfo!.IsShown;
        rig.Host.RunFor(1f);
        rig.Mouse.Click(beside);
        rig.Host.RunFor(0.3f);
        Assert.Equal(state, overlay.State);
        Assert.Equal((screen, info), (rig.Canvas.Screens.Current, rig.Canvas.EquipmentsPanel.BallInfo.IsShown));
        Assert.False(done(), $"a press beside the light went through ({state})");
        rig.Mouse.Click(target);
        Assert.True(rig.Host.RunUntil(done, 2f), $"pressing the lit control did nothing ({state})");
    }
}
