using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus;
using PinDuel.Menus.Tutorial;
using PinDuel.Profile;
using static PinDuel.Menus.Tutorial.TutorialOverlay;

namespace PinDuel.Tests.Menus;

/// <summary>The menus tutorial in the real menus scene, headless, pressed with the mouse.</summary>
public sealed class MenusTutorialTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);

    public void Dispose() => LocalClock.Reset();

    // The chest view takes one tap a second: the wall clock follows game time once the game has started.
    private static MenusRig Open(Action<PlayerData>? edit = null)
    {
        var rig = MenusRig.Open(edit);
        var start = GameTime.Time;
        LocalClock.Set(() => T0.AddSeconds(GameTime.Time - start));
        return rig;
    }

    // Just after the trainer match: the menus tutorial is due; ball 0 with the cards a record starts with.
    private static Action<PlayerData> AfterTheTrainer(int cards = 1, int level = 1) => record =>
    {
        record.tutorialStep = 1;
        record.ownedBalls = [];
        record.ownedBalls_v2 = [new OwnedBall(MenusTutorial.TutorialBallId, cards) { Level = level }];
    };

    [Fact]
    public void Each_step_lights_one_control_and_only_its_press_goes_on_to_the_upgrade()
    {
        using var rig = Open(AfterTheTrainer());
        var canvas = rig.Canvas;
        var tutorial = canvas.MenusTutorial!;
        var overlay = tutorial.TutorialOverlay!;
        var economy = rig.Manager.Economy;
        Assert.True(rig.Host.RunUntil(() => overlay.State == OverlayState.Chest, 3f), $"no spotlight on the free chest ({overlay.State})");
        Assert.True(overlay.Raycast);

        // The light closes in from the whole screen on its control; the press button sits on it.
        var chest = canvas.HomePanel!.FreeChestIcon!;
        Assert.Same(chest, overlay.Target.rect);
        Assert.Equal(1f, overlay.CurrentRadius);
        Assert.Equal(chest.ScreenRect.Center.X / Screen.Width, overlay.CurrentX, 3);
        rig.Host.RunFor(2f);
        Assert.Equal(overlay.Target.radius, overlay.CurrentRadius, 2);
        Assert.Equal(overlay.CurrentRadius, overlay.Material!.GetFloat("_Radius"), 3);
        Assert.Equal(1f, overlay.CurrentAlpha, 2);

        Step(rig, overlay, OverlayState.Chest, Find("PlayButton"), chest, () => canvas.OpenChest!.IsOpen);
        Assert.False(rig.Manager.IsTutorial);
        Assert.Equal(1, rig.Count("MenusTutorialEnded"));
        CollectChest(rig);
        Assert.Equal(1100, economy.SoftCurrency);

        Assert.True(rig.Host.RunUntil(() => overlay.State == OverlayState.EquipamentsButton, 3f), $"no spotlight on the collection tab ({overlay.State})");
        Step(rig, overlay, OverlayState.EquipamentsButton, Find("PlayButton"), canvas.PlainBottomPanel!.Equipaments!, () => canvas.Screens!.Current == MenuScreen.Equipments);
        Assert.True(rig.Host.RunUntil(() => overlay.State == OverlayState.ShowCardInfo, 1f), "no spotlight on the ball's card");
        var panel = canvas.EquipmentsPanel!;
        var otherCard = panel.CardOf(1)!.GetComponent<RectTransform>()!;
        Step(rig, overlay, OverlayState.ShowCardInfo, otherCard, canvas.CosmoCard!, () => panel.BallInfo!.IsShown && panel.BallInfo.BallData!.Id == 0);
        Assert.True(rig.Host.RunUntil(() => overlay.State == OverlayState.UpgradeButton, 1f), "no spotlight on the upgrade button");
        Step(rig, overlay, OverlayState.UpgradeButton, Find("HomeTab"), canvas.CosmoUpgradeButton!, () => economy.BallLevel(0) == 2);
        Assert.True(panel.BallInfo!.IsShown);
        Assert.True(economy.SoftCurrency < 1100);
        Assert.Equal(MenusTutorial.TutorialState.Complete, tutorial.State);
        Assert.Equal(OverlayState.Hide, overlay.State);
        Assert.False(overlay.Raycast);
        rig.Host.RunFor(1f);
        Assert.Equal(0f, overlay.CurrentAlpha, 2);
        Assert.Equal(1, rig.Count("MenusTutorialEnded"));
    }

    // The first chest brings 1100 coins and three cards of ball 0: enough for its first upgrade only with a card of its own.
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 2, false)]
    public void After_the_first_chest_only_a_player_who_can_upgrade_is_taken_on(int cards, int level, bool taken)
    {
        using var rig = Open(AfterTheTrainer(cards, level));
        var tutorial = rig.Canvas.MenusTutorial!;
        var overlay = tutorial.TutorialOverlay!;
        Assert.True(rig.Host.RunUntil(() => overlay.State == OverlayState.Chest, 3f), $"no spotlight on the free chest ({overlay.State})");
        rig.Host.RunFor(1f);
        rig.Mouse.Click(rig.Canvas.HomePanel!.FreeChestIcon!);
        CollectChest(rig);
        rig.Host.RunFor(0.5f);
        Assert.Equal(taken, overlay.State == OverlayState.EquipamentsButton);
        Assert.Equal(taken ? MenusTutorial.TutorialState.Chest : MenusTutorial.TutorialState.Complete, tutorial.State);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2.5f)]
    public void The_chest_is_lit_at_once_or_after_the_trainers_prize(bool trainerDefeated, float delay)
    {
        using var rig = Open(r =>
        {
            AfterTheTrainer()(r);
            r.trainerDefeated = trainerDefeated;
        });
        var overlay = rig.Canvas.MenusTutorial!.TutorialOverlay!;
        Assert.True(rig.Host.RunUntil(() => rig.Canvas.TutorialChecks > 0, 3f));
        var checkedAt = GameTime.Time;
        Assert.True(rig.Host.RunUntil(() => overlay.State == OverlayState.Chest, 4f));
        Assert.InRange(GameTime.Time - checkedAt, delay - 0.05f, delay + 0.05f);
    }

    [Fact]
    public void A_returning_player_sees_no_spotlight()
    {
        using var rig = Open();
        var tutorial = rig.Canvas.MenusTutorial!;
        rig.Host.RunFor(3f);
        Assert.Equal(1, rig.Canvas.TutorialChecks);
        Assert.Equal(MenusTutorial.TutorialState.None, tutorial.State);
        Assert.Equal(0f, tutorial.TutorialOverlay!.CurrentAlpha);
        Assert.Equal(0, rig.Count("MenusTutorialEnded"));
    }

    private static void CollectChest(MenusRig rig) => new MenusTutorialPlayer(rig.Host, rig.Mouse, rig.Canvas).CollectChest();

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
