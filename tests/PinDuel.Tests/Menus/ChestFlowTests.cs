/*
 * Plays the menus' chests end to end on the headless host and checks that each prize is credited
 * exactly once. Two clocks run side by side: the host's frames drive popups, flights and icons,
 * while unlock timers, the free chest and the gap between taps read the local clock, which follows
 * the _now field. A test therefore assigns _now to let hours pass and calls RunFor or RunUntil to
 * let animations finish. The restart tests write a save file, start a host on its folder with
 * Start, and reach the canvas through Reload.
 */
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus;
using PinDuel.Menus.Popups;
using PinDuel.Profile;
using PinDuel.Tests.App;
using PinDuel.Tests.InGameUi;

namespace PinDuel.Tests.Menus;

/// <summary>The chests on the real menus scene, headless, with the local clock in the test's hands.</summary>
public sealed class ChestFlowTests : IDisposable
{
    /// <summary>
    /// A fixed instant keeps the expected label texts such as "5h" and "30m" exact.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
    private DateTime _now = T0;

    /// <summary>
    /// The clock override is static, so it would outlive this test and leak into others if it were
    /// not reset here.
    /// </summary>
    public void Dispose() => LocalClock.Reset();

    // A new host resets the engine's clock to the real one: take it over after each start.
    private GameHost Start(string dir)
    {
        // The clock goes in between construction and Start(), so whatever Start() runs already
        // reads the test's time. The lambda reads the field at each call, so a later assignment to
        // _now moves the clock without another Set.
        var game = new GameHost(dataDir: dir);
        LocalClock.Set(() => _now);
        return game.Start();
    }

    /// <summary>
    /// The baseline record starts the free chest's interval at T0, which is what the later offsets
    /// are measured from. The edit runs last, so it can override any default set here.
    /// </summary>
    private static PlayerData Record(Action<PlayerData>? edit = null)
    {
        var r = PlayerData.CreateReset();
        r.tutorialStep = 2;
        r.GDPRWasAccepted = true;
        r.rarityChestsType = 1;
        r.rarityChestsCostType = 1;
        r.lastOpenFreeChest = T0;
        edit?.Invoke(r);
        return r;
    }

    [Fact]
    public void A_won_chest_flies_into_its_slot_then_unlocks_and_opens_for_gems_with_its_prizes_credited_once()
    {
        using var rig = MenusRig.Open(r =>
        {
            r.rarityChestsType = 1;
            r.rarityChestsCostType = 1;
            r.lastOpenFreeChest = T0;
            r.hardCurrency = 2;
            r.softCurrency = 500;
            r.chestSlotState1 = new ChestSlotState(ChestSlotEnum.Locked, ChestSlotRarity.Rare, default);
        });
        LocalClock.Set(() => _now);
        var gm = rig.Manager;

        // Win: back in the menus the chest grows in the middle and lands in slot 2, the first empty one.
        var ball = gm.Catalog.GetBall(0)!;
        gm.EndLevel(true, new LevelData(1, true, new UserLevelData("me", "Guest", ball), new UserLevelData("Bot", ball), false, gm.Catalog));
        var canvas = rig.Reload();
        var chests = canvas.Chests!;
        Assert.True(canvas.ChestSlotAnimation!.IsFlying);
        // The slot is filled on landing, not on winning: while the chest is in flight the state is
        // still Empty, and it turns Locked only when IsFlying ends.
        Assert.Equal(ChestSlotEnum.Empty, gm.Chests.ChestSlotState2.EnumState);
        Assert.True(rig.Host.RunUntil(() => !canvas.ChestSlotAnimation.IsFlying, 3f));
        Assert.Equal(ChestSlotEnum.Locked, gm.Chests.ChestSlotState2.EnumState);
        rig.Host.RunFor(3.5f); // the match prize lands

        // Slot 1: the popup offers the full wait; its button starts the timer and closes it.
        rig.Mouse.Click(chests.Slot(1)!);
        var popup = Assert.IsType<ChestPopup>(canvas.Popups!.Top);
        // A popup that was just shown is not yet Enabled while it grows in, so each click on its
        // buttons waits for that first.
        Assert.True(rig.Host.RunUntil(() => popup.Enabled, 1f));
        Assert.True(popup.StartUnlock!.ActiveSelf);
        Assert.Equal("1h", popup.StartTime!.Text);
        Assert.Equal("Rare Chest", popup.TitleLabel!.Text);
        rig.Mouse.Click(popup.StartUnlock.Transform.Find("Button")!.GameObject.GetComponent<RectTransform>()!);
        Assert.Equal(ChestSlotEnum.Opening, gm.Chests.ChestSlotState1.EnumState);
        Assert.True(rig.Host.RunUntil(() => canvas.Popups.Count == 0, 1f));
        rig.Host.RunFor(0.4f);

        // Slot 2 cannot start while slot 1 unlocks.
        rig.Mouse.Click(chests.Slot(2)!);
        var wait = Assert.IsType<BasicPopup>(canvas.Popups.Top);
        Assert.Equal(gm.Text("wait_chest"), wait.ContentLabel!.Text);
        Assert.Equal(ChestSlotEnum.Locked, gm.Chests.ChestSlotState2.EnumState);
        Assert.True(rig.Host.RunUntil(() => wait.Enabled, 1f));
        wait.Accept();
        Assert.True(rig.Host.RunUntil(() => canvas.Popups.Count == 0, 1f));
        rig.Host.RunFor(0.4f);

        // Half an hour on, the slot shows the time left and half the cost.
        _now = T0.AddMinutes(30);
        rig.Host.RunFrame();
        Assert.Equal("30m", chests.Slot(1)!.Timer!.Text);
        Assert.Equal("5", chests.Slot(1)!.Cost!.Text);

        // Two gems are not enough: the popup says so over the chest popup and nothing is spent.
        rig.Mouse.Click(chests.Slot(1)!);
        popup = Assert.IsType<ChestPopup>(canvas.Popups.Top);
        Assert.True(rig.Host.RunUntil(() => popup.Enabled, 1f));
        Assert.True(popup.OpenNow!.ActiveSelf);
        Assert.Equal("5", popup.CostLabel!.Text);
        // The button is kept because the chest popup stays open under the "no gems" popup, and the
        // same button is clicked again once that one is closed.
        var openNow = popup.OpenNow.Transform.Find("Button")!.GameObject.GetComponent<RectTransform>()!;
        rig.Mouse.Click(openNow);
        var noGems = Assert.IsType<BasicPopup>(canvas.Popups.Top);
        Assert.Equal(gm.Text("no_gems"), noGems.ContentLabel!.Text);
        Assert.Equal(2, canvas.Popups.Count);
        Assert.Equal(2, gm.Economy.HardCurrency);
        Assert.Equal(ChestSlotEnum.Opening, gm.Chests.ChestSlotState1.EnumState);
        Assert.True(rig.Host.RunUntil(() => noGems.Enabled, 1f));
        noGems.Accept();
        rig.Host.RunFor(0.5f);

        // With gems the chest opens at once for its cost; nothing is credited until the fourth accepted tap.
        gm.Economy.HardCurrency = 20;
        // Taken after the match prize has landed, so any later change in coins can only come from
        // this chest.
        long soft = gm.Economy.SoftCurrency;
        rig.Mouse.Click(openNow);
        // The cost is taken when the chest opens, before any tap: 20 gems less 5 leaves 15.
        Assert.Equal(15, gm.Economy.HardCurrency);
        var view = canvas.OpenChest!;
        Assert.True(view.IsOpen);
        Assert.False(canvas.HomePanel!.GameObject.ActiveSelf);
        int cardsBefore = gm.Economy.BallAmount(view.BallId);
        rig.Host.RunFor(0.4f); // the chest popup shrinks away
        for (int tap = 1; tap <= 3; tap++)
        {
            // Each tap must come long enough after the last accepted one on the local clock.
            // Without this step the click would be ignored and PrizesCaught would fall behind the
            // tap number.
            _now = _now.AddSeconds(1.1);
            rig.Mouse.Click(canvas.OpenChestRawImage!);
            Assert.Equal(tap, view.PrizesCaught);
        }
        Assert.Equal(soft, gm.Economy.SoftCurrency);
        Assert.Equal(15, gm.Economy.HardCurrency);
        Assert.Equal(cardsBefore, gm.Economy.BallAmount(view.BallId));
        // The slot stays Openable while the view is up and is emptied only by the last tap, so a
        // visit that breaks off midway still has its chest.
        Assert.Equal(ChestSlotEnum.Openable, gm.Chests.ChestSlotState1.EnumState);

        _now = _now.AddSeconds(1.1);
        rig.Mouse.Click(canvas.OpenChestRawImage!);
        Assert.False(view.IsOpen);
        Assert.True(canvas.HomePanel.GameObject.ActiveSelf);
        Assert.Equal(ChestSlotEnum.Empty, gm.Chests.ChestSlotState1.EnumState);
        // Cards are added at once with the fourth tap, unlike coins and gems, which wait for their
        // icons.
        Assert.Equal(cardsBefore + view.BallAmount, gm.Economy.BallAmount(view.BallId));
        // Coins and gems arrive with their icons; meanwhile no other chest opens.
        Assert.Equal(soft, gm.Economy.SoftCurrency);
        Assert.True(canvas.OpenChestAnimation);
        rig.Mouse.Click(chests.Slot(2)!);
        Assert.Equal(0, canvas.Popups.Count);
        Assert.True(rig.Host.RunUntil(() => !canvas.OpenChestAnimation, 5f));
        Assert.Equal(soft + view.SoftAmount, gm.Economy.SoftCurrency);
        Assert.Equal(15 + view.HardAmount, gm.Economy.HardCurrency);
        // Three more seconds give a second credit time to show up, if the icons were to pay twice.
        rig.Host.RunFor(3f);
        Assert.Equal(soft + view.SoftAmount, gm.Economy.SoftCurrency);
        // The analytics text is passed as the message, so a failure prints what was logged instead
        // of just a wrong count.
        Assert.True(1 == rig.Count(AnalyticsEvents.OpenChest), rig.Analytics);
    }

    [Fact]
    public void Taps_closer_than_the_interval_are_ignored_and_quitting_mid_view_credits_nothing_and_loses_nothing()
    {
        // Three games in a row share this folder, so what each one saved is what the next one
        // loads.
        var dir = Directory.CreateTempSubdirectory("pinduel-chests-").FullName;
        try
        {
            // Free chest opened at T0; six hours later it is back, also across a restart.
            File.WriteAllBytes(Path.Combine(dir, "PlayerData.dat"), SaveFileWriter.Write(Record(r => r.softCurrency = 700)));
            // One hour into the six-hour interval leaves "5h" on the label, with the button dead
            // and no pulse.
            _now = T0.AddHours(1);
            using (var game = Start(dir))
            {
                var canvas = Reload(game);
                var chests = canvas.Chests!;
                Assert.False(chests.FreeChestButton!.Interactable);
                Assert.Equal("5h", chests.FreeChestLabel!.Text);
                Assert.False(chests.IsPulsing(0));
            }

            // One second past the interval, so the chest is available; the exact boundary is
            // covered by the pulse test below.
            _now = T0.AddHours(6).AddSeconds(1);
            long soft;
            using (var game = Start(dir))
            {
                var canvas = Reload(game);
                var chests = canvas.Chests!;
                Assert.True(chests.FreeChestButton!.Interactable);
                Assert.Equal(game.Manager.Text("open"), chests.FreeChestLabel!.Text);
                Assert.True(chests.IsPulsing(0));
                soft = game.Manager.Economy.SoftCurrency;

                var mouse = new MousePlayer(game.Host);
                mouse.Click(chests.FreeChestButton);
                var view = canvas.OpenChest!;
                Assert.True(view.IsOpen);
                // Four taps half a second apart: only the second and the fourth count.
                for (int i = 0; i < 4; i++)
                {
                    _now = _now.AddSeconds(0.5);
                    mouse.Click(canvas.OpenChestRawImage!);
                }
                Assert.Equal(2, view.PrizesCaught);
                Assert.Equal(soft, game.Manager.Economy.SoftCurrency);
                // The game goes away here.
            }

            using (var game = Start(dir))
            {
                var canvas = Reload(game);
                var gm = game.Manager;
                Assert.Equal(soft, gm.Economy.SoftCurrency);
                // The free chest's timer was not restarted by the broken-off visit: it restarts
                // with the credit, as the check after the four taps below shows.
                Assert.True(gm.Chests.CanOpenFreeChest(_now));
                var mouse = new MousePlayer(game.Host);
                mouse.Click(canvas.Chests!.FreeChestButton!);
                var view = canvas.OpenChest!;
                // Gaps of exactly one second are enough, so all four taps count and the view
                // closes.
                for (int i = 0; i < 4; i++)
                {
                    _now = _now.AddSeconds(1);
                    mouse.Click(canvas.OpenChestRawImage!);
                }
                Assert.False(view.IsOpen);
                Assert.False(gm.Chests.CanOpenFreeChest(_now));
                // Leaving before the icons land still pays, once.
                game.Host.LoadScene(SceneNames.Menus);
                game.Host.RunFrames(3);
                Assert.Equal(soft + view.SoftAmount, gm.Economy.SoftCurrency);
                game.Host.RunFor(4f);
                Assert.Equal(soft + view.SoftAmount, gm.Economy.SoftCurrency);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_tutorial_chest_takes_a_balance_above_1100_down_to_it_and_says_so()
    {
        using var rig = MenusRig.Open(r =>
        {
            r.softCurrency = 1500;
            r.lastOpenFreeChest = default;
        });
        LocalClock.Set(() => _now);
        var canvas = rig.Reload();
        int cards = rig.Manager.Economy.BallAmount(0);
        // Called directly instead of through the button, because the argument selects the tutorial
        // prize.
        canvas.OpenFreeChest(true);
        var view = canvas.OpenChest!;
        _now = _now.AddSeconds(1);
        rig.Mouse.Click(canvas.OpenChestRawImage!);
        // The first tap reveals the coins, shown as the change 1100 - 1500 = -400.
        Assert.Equal("-400 coins", view.Label!.Text);
        for (int i = 0; i < 3; i++)
        {
            _now = _now.AddSeconds(1);
            rig.Mouse.Click(canvas.OpenChestRawImage!);
        }
        // The coins change only when their icons finish, so the balance is read after the
        // animation flag drops.
        Assert.True(rig.Host.RunUntil(() => !canvas.OpenChestAnimation, 5f));
        Assert.Equal(1100, rig.Manager.Economy.SoftCurrency);
        Assert.Equal(cards + 3, rig.Manager.Economy.BallAmount(0));
    }

    /// <summary>
    /// Eight victories is the threshold for the victory chest, so 7 and 8 are the cases on either
    /// side of it.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void Only_chests_that_can_be_opened_pulse(int victories, bool victoryOpen)
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-chests-").FullName;
        try
        {
            _now = T0.AddSeconds(21600); // the free chest's interval has just run out
            File.WriteAllBytes(Path.Combine(dir, "PlayerData.dat"), SaveFileWriter.Write(Record(r =>
            {
                r.chestVictories = victories;
                // Slot 1 started unlocking five minutes ago and must show "15m", so a common chest
                // takes twenty minutes in all. Slot 3 has finished, so its timer must be blank.
                r.chestSlotState1 = new ChestSlotState(ChestSlotEnum.Opening, ChestSlotRarity.Common, _now.AddMinutes(-5));
                r.chestSlotState3 = new ChestSlotState(ChestSlotEnum.Openable, ChestSlotRarity.Rare, _now.AddDays(-1));
            })));
            // Declared inside the try so that the game is disposed before the finally block
            // deletes its folder.
            using var game = Start(dir);
            var chests = Reload(game).Chests!;
            Assert.Equal(TimeSpan.Zero, game.Manager.Chests.TimeToFreeChest(_now));
            Assert.True(chests.FreeChestButton!.Interactable);
            Assert.Equal(game.Manager.Text("open"), chests.FreeChestLabel!.Text);
            Assert.Equal(victoryOpen, chests.VictoryChestButton!.Interactable);
            Assert.Equal(!victoryOpen, chests.VictoryBar!.GameObject.ActiveSelf);
            if (!victoryOpen)
                Assert.Equal(victories, chests.VictoryBar.RawFills.Count(f => f.GameObject.ActiveSelf));
            bool[] pulsing = [.. Enumerable.Range(0, 6).Select(chests.IsPulsing)];
            // Index 0 is the free chest, 1 the victory chest and 2 to 5 are slots 1 to 4. Slot 1
            // is still unlocking and slots 2 and 4 are empty, so of the slots only slot 3, at
            // index 4, pulses.
            Assert.Equal([true, victoryOpen, false, false, true, false], pulsing);
            Assert.Equal("15m", chests.Slot(1)!.Timer!.Text);
            Assert.Equal("", chests.Slot(3)!.Timer!.Text);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Loads the menus afresh with online play switched off, then runs a few frames before looking
    /// up the canvas. The canvas returned belongs to this load, so references from an earlier scene
    /// must not be reused.
    /// </summary>
    private static MenusCanvas Reload(GameHost game)
    {
        game.Manager.OnlineSettings = new PinDuel.Online.OnlineSettings { Enabled = false };
        game.Host.LoadScene(SceneNames.Menus);
        game.Host.RunFrames(3);
        return Component.FindObjectOfType<MenusCanvas>()!;
    }
}
