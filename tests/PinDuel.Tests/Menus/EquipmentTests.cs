/*
 * Plays through the ball collection and its info window as a player would, then compares labels,
 * symbols, balance and saved record with fixed expectations. A test builds an EquipmentRig, whose
 * optional delegate edits the player record, mostly through Own, before the menus show it.
 * OpenCollection and OpenInfo then lead to the screen under test, running a frame after their
 * clicks so that the change is there to read. The statistic bar test stands apart: it assembles a
 * lone bar on a HeadlessHost.
 */
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus;
using PinDuel.Menus.Equipment;
using PinDuel.Menus.Popups;
using PinDuel.Online;
using PinDuel.Profile;

namespace PinDuel.Tests.Menus;

public class EquipmentTests
{
    /// <summary>
    /// The amount is the total of cards ever collected, not the cards left over: ball 6 at level 2
    /// with 30 cards has used up 4 and shows 26. Add a ball once per record, because the check of
    /// the saved record picks it with Single, which throws on a duplicate.
    /// </summary>
    private static void Own(PlayerData record, int id, int level, int amount) =>
        record.ownedBalls_v2!.Add(new OwnedBall(id, amount) { Level = level });

    private static EquipmentsPanel OpenCollection(EquipmentRig rig)
    {
        rig.Canvas.EquipmentsButton();
        rig.Host.RunFrame();
        var panel = rig.Canvas.EquipmentsPanel!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        return panel;
    }

    /// <summary>
    /// Goes through the card's own button, so the path from card to window is exercised too. The
    /// ball need not be owned, as ball 12 shows in a fresh record. The last check compares
    /// references: the window must hold the very object that rig.Ball returns.
    /// </summary>
    private static BallInfo OpenInfo(EquipmentRig rig, int ballId)
    {
        var card = OpenCollection(rig).CardOf(ballId)!;
        card.GetComponent<Button>()!.Click();
        rig.Host.RunFrame();
        var info = rig.Canvas.EquipmentsPanel!.BallInfo!;
        Assert.True(info.IsShown);
        Assert.Same(rig.Ball(ballId), info.BallData);
        return info;
    }

    /// <summary>
    /// Null counts as hidden, and so does an object that is active itself but sits under an
    /// inactive parent.
    /// </summary>
    private static bool Shown(GameObject? o) => o is { ActiveInHierarchy: true };

    [Fact]
    public void The_ball_selected_in_the_collection_is_the_ball_of_the_next_match_and_stays_selected()
    {
        // Level 2 makes the later statistics check tell whether the level reaches the match. Ball
        // 0 needs no entry, since a fresh record owns it already; its card must fall back to the
        // plain unlocked symbol.
        using var rig = new EquipmentRig(r => Own(r, 6, 2, 5));
        var info = OpenInfo(rig, 6);
        Assert.True(Shown(info.SelectButton));
        info.SelectButton!.GetComponent<Button>()!.Click();
        rig.Host.RunFrame();

        Assert.False(info.IsShown);
        var panel = rig.Canvas.EquipmentsPanel!;
        Assert.Same(panel.CardOf(6)!.SelectedSymbol, panel.CardOf(6)!.CurrentSymbol);
        Assert.Same(panel.CardOf(0)!.UnlockedSymbol, panel.CardOf(0)!.CurrentSymbol);
        Assert.Equal(6, rig.Saved().ballId);

        // The match is set up with it, at its level's statistics.
        rig.Manager.OnlineSettings = new OnlineSettings { Enabled = false };
        rig.Manager.StartMatchmaking(1);
        Assert.True(rig.Host.RunUntil(() => rig.Manager.LevelData is not null, 5f), "no match was set up");
        var ball = rig.Manager.LevelData!.Player.Ball;
        Assert.Equal(6, ball.Id);
        Assert.Equal((rig.Ball(6).PowerAt(2), rig.Ball(6).AccuracyAt(2), rig.Ball(6).CurlAt(2)), (ball.Power, ball.Accuracy, ball.Curl));

        // The current ball can't be selected again.
        info = OpenInfo(rig, 6);
        Assert.False(Shown(info.SelectButton));
        Assert.True(Shown(info.DisabledSelect));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void An_upgrade_needs_its_coins_to_the_last_one(int coinsOverCost, bool upgraded)
    {
        // The price is needed inside the delegate that edits the record, before a rig exists to
        // ask, so it comes from a hand-made ball; the rig's ball 1 is then checked to cost the
        // same. At 800 coins the upgrade leaves 0, and at 799 it is refused and the 799 stay.
        var cost = new BallData { Id = 1, Rarity = BallData.BallRarity.Common, UnlockedLeague = 1 }.UpgradeCostAt(1);
        using var rig = new EquipmentRig(r =>
        {
            Own(r, 1, 1, 4);
            r.softCurrency = cost + coinsOverCost;
        });
        Assert.Equal(cost, rig.Ball(1).UpgradeCost);
        var info = OpenInfo(rig, 1);
        Assert.True(Shown(info.UpgradeButton));
        Assert.Equal("800", info.UpgradeCost!.Text);
        info.UpgradeButton!.GetComponent<Button>()!.Click();
        rig.Host.RunFrame();

        var anim = rig.Canvas.CardUpgradeAnim!;
        if (upgraded)
        {
            Assert.Equal((2, 0L), (rig.Economy.BallLevel(1), rig.Economy.SoftCurrency));
            Assert.True(anim.IsShown);
            Assert.Equal(rig.Ball(1).Name, anim.BallTitle!.Text);
            Assert.Equal("Level 2", anim.BallLevel!.Text);
            Assert.Equal("Level 2", info.LevelLabel!.Text);
            Assert.Equal(0, rig.Popups.Count);
            Assert.Equal(2, rig.Saved().ownedBalls_v2!.Single(b => b.Id == 1).Level);
            // The presentation ends with everything where the scene laid it out, and its button hides it.
            rig.Host.RunFor(2f);
            // Remembers where the title's parent came to rest, as the replay has to bring it back
            // to exactly this position.
            var titleAt = anim.BallTitle.Transform.Parent!.LocalPosition;
            Assert.Equal(1f, anim.BallLevel.Color.A, 3);
            Assert.Equal(0f, anim.StatsList[3].Transform.LocalPosition.X, 3);
            // Replaying starts every recorded tween over, delays included; it ends where it ended before.
            anim.Restart();
            rig.Host.RunFrame();
            // Rounded to whole units, unlike the other checks, so a fraction of movement in the
            // frame just run does not matter.
            Assert.Equal(500f, anim.BallTitle.Transform.Parent.LocalPosition.Y, 0);
            Assert.Equal(0f, anim.BallLevel.Color.A, 3);
            rig.Host.RunFor(2f);
            Assert.Equal(titleAt, anim.BallTitle.Transform.Parent.LocalPosition);
            Assert.Equal(1f, anim.BallLevel.Color.A, 3);
            anim.CloseBtn!.GetComponent<Button>()!.Click();
            Assert.False(anim.IsShown);
        }
        else
        {
            Assert.Equal((1, cost - 1L), (rig.Economy.BallLevel(1), rig.Economy.SoftCurrency));
            Assert.False(anim.IsShown);
            var notice = Assert.IsType<BasicPopup>(rig.Popups.Top);
            Assert.Equal("INFO", notice.TitleLabel!.Text);
            Assert.Equal(rig.Manager.Text("no_coins"), notice.ContentLabel!.Text);
            Assert.Equal("Level 1", info.LevelLabel!.Text);
        }
    }

    [Theory]
    [InlineData(1, 10, 3784)]
    [InlineData(6, 7, 500)]
    public void A_ball_at_its_last_level_offers_no_upgrade(int id, int level, int amount)
    {
        using var rig = new EquipmentRig(r =>
        {
            // Ball 1 ends at level 10 and ball 6 at level 7, so the last level depends on the
            // ball. Plenty of cards and ten million coins rule out a shortage as the reason for
            // the missing offer.
            Own(r, id, level, amount);
            r.softCurrency = 10_000_000;
        });
        var info = OpenInfo(rig, id);
        Assert.False(Shown(info.UpgradeButton));
        Assert.True(Shown(info.DisabledUpgrade));
        Assert.Equal("MAX LEVEL", info.DisabledUpgradeLabel!.Text);
        Assert.Equal("", info.Cards!.Label!.Text);
        Assert.False(info.UpgradeIcon!.Enabled);
        Assert.All(new[] { info.AccuracyBar!, info.SizeBar!, info.PowerBar!, info.CurlBar! }, b => Assert.Equal("", b.Next!.Text));

        // Calls the panel directly, past the hidden button, to prove that the upgrade itself
        // refuses at the last level and takes no coins.
        rig.Canvas.EquipmentsPanel!.UpgradeBall(rig.Ball(id));
        Assert.Equal((level, 10_000_000L), (rig.Economy.BallLevel(id), rig.Economy.SoftCurrency));
        Assert.False(rig.Canvas.CardUpgradeAnim!.IsShown);
        var card = rig.Canvas.EquipmentsPanel.CardOf(id)!;
        Assert.Equal("MAX LEVEL", card.TotalCards!.Text);
        Assert.False(card.UpgradeIcon!.ActiveSelf);
    }

    /// <summary>
    /// The label subtracts the cards that earlier levels used up. Ball 1 at level 3 with 20 cards
    /// shows 6, because 4 + 10 = 14 are gone, and the fill is 6 / 20 = 0.3. The fill stops at 1, so
    /// 26/10 gives 1 and not 2.6. The marker needs enough cards and a level left to reach, which is
    /// why the last row has a full bar but no marker.
    /// </summary>
    public static TheoryData<int, int, int, string, float, bool, bool> Cards => new()
    {
        // ball, level (0: not owned), cards in total, label, fill, missing part shown, upgrade marker
        { 2, 0, 0, "0/4", 0f, false, false },
        { 1, 1, 1, "1/4", 0.25f, true, false },
        { 1, 1, 4, "4/4", 1f, true, true },
        { 1, 3, 20, "6/20", 0.3f, true, false },
        { 6, 2, 30, "26/10", 1f, true, true },
        { 1, 10, 3800, "MAX LEVEL", 1f, true, false },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_counts_the_cards_towards_the_next_level(int id, int level, int amount, string label, float fill, bool missingShown, bool marker)
    {
        using var rig = new EquipmentRig(r =>
        {
            // Level 0 leaves the ball out of the record altogether instead of adding an entry with
            // level 0.
            if (level > 0)
                Own(r, id, level, amount);
        });
        var card = OpenCollection(rig).CardOf(id)!;
        Assert.Equal(label, card.TotalCards!.Text);
        Assert.Equal(fill, card.CardsFill!.FillAmount, 3);
        // The missing part is the complement of the fill: 0.3 collected leaves 0.7.
        Assert.Equal(1f - fill, card.CardFillParent!.FillAmount, 3);
        Assert.Equal(missingShown, card.CardFillParent.GameObject.ActiveSelf);
        Assert.Equal(marker, card.UpgradeIcon!.ActiveSelf);
        Assert.Same(level > 0 ? card.UnlockedSymbol : card.LockedSymbol, card.CurrentSymbol);

        // A refresh that leaves the symbol as it was keeps the card's material.
        var material = card.Batch!.Material;
        // Gives the card to ball 0, not to the ball under test, so the refresh has no reason to
        // change this card's symbol. Same compares references, so an equal but newly made material
        // would fail.
        rig.Economy.AddBallCards(0, 1);
        Assert.Same(material, card.Batch.Material);
    }

    [Fact]
    public void A_ball_not_owned_says_where_it_is_found_and_offers_nothing()
    {
        using var rig = new EquipmentRig();
        var info = OpenInfo(rig, 12);
        Assert.Equal("Found in league 3", info.LevelLabel!.Text);
        Assert.Equal("LEGENDARY", info.RarityLabel!.Text);
        Assert.Equal(RarityStyle.Legendary, info.RarityFrame!.Color);
        Assert.False(Shown(info.SelectButton));
        Assert.Equal("LOCKED", info.DisabledSelectLabel!.Text);
        Assert.False(Shown(info.UpgradeButton));
        Assert.Equal("", info.Cards!.Label!.Text);
        Assert.Equal(0f, info.Cards.CardsFill!.FillAmount);
        info.OnCloseButton();
        Assert.False(info.IsShown);
    }

    [Fact]
    public void The_last_row_of_cards_is_reached_by_dragging_over_the_cards_or_by_the_wheel()
    {
        using var rig = new EquipmentRig();
        var panel = OpenCollection(rig);
        var viewport = panel.GetComponentInChildren<ScrollView>()!.Viewport;
        var last = panel.CardOf(14)!.GetComponent<RectTransform>()!;
        // Judges by the centre of the last card and reads both rectangles anew on each call, so it
        // follows the scrolling.
        bool Visible() => viewport.ScreenRect.Contains(last.ScreenRect.Center);
        Assert.False(Visible());

        // A drag that starts on a card scrolls the grid; it opens no card.
        var mouse = new PinDuel.Tests.InGameUi.MousePlayer(rig.Host);
        var from = panel.CardOf(4)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        mouse.Press(from);
        // Twenty steps make the movement a drag and not a jump; the half second after the release
        // lets the grid settle before it is judged.
        mouse.DragTo(from + new System.Numerics.Vector2(0, 600), 20);
        mouse.Release();
        rig.Host.RunFor(0.5f);
        Assert.True(Visible());
        Assert.False(panel.BallInfo!.IsShown);

        // The wheel brings the first row back.
        Input.SetPointer(viewport.ScreenRect.Center, false);
        // The pointer rests over the grid with no button held, and a notch is added before the
        // frame that is to read it.
        for (var i = 0; i < 20; i++)
        {
            Input.AddWheel(1f);
            rig.Host.RunFrame();
        }
        Assert.False(Visible());
        Assert.True(viewport.ScreenRect.Contains(panel.CardOf(0)!.GetComponent<RectTransform>()!.ScreenRect.Center));
    }

    [Fact]
    public void A_statistic_bar_lights_its_share_of_segments_and_the_next_levels_gain()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Bar");
        var fills = new GameObject("Fills", root.Transform);
        for (var i = 0; i < 12; i++)
            new GameObject("Segment" + i, fills.Transform).AddComponent<Image>();
        var bar = root.AddComponent<ProgressBar>();
        bar.Type = ProgressType.Accuracy; // 0 to 100
        bar.Fills = fills;
        bar.Effect = RectTransform.Of(new GameObject("Glow", root.Transform));
        bar.Current = new GameObject("Current", root.Transform).AddComponent<Label>();
        bar.Next = new GameObject("Next", root.Transform).AddComponent<Label>();

        // 50 on a scale of 100 is half of 12 segments, so 6 are lit, the last at index 5. The gain
        // is 57 - 50 = 7.
        bar.SetValues(50, 57, true);
        Assert.Equal(6, bar.LitCount);
        Assert.Equal(6, fills.Transform.Children.Count(c => c.GameObject.GetComponent<Image>()!.Enabled));
        Assert.True(fills.Transform.Children[5].GameObject.GetComponent<Image>()!.Enabled);
        // The width is worked out in whole numbers: 5 * 264 = 1320, divided by 23 gives 57, and 45
        // more make 102. Writing a factor as a float would give about 102.4 and fail.
        Assert.Equal(new System.Numerics.Vector2(5 * 264 / 23 + 45, 72), bar.Effect.SizeDelta);
        Assert.True(bar.Effect.GameObject.ActiveSelf);
        Assert.Equal(("50", "+7"), (bar.Current.Text, bar.Next.Text));

        bar.SetValues(50, 57, false);
        Assert.Equal("", bar.Next.Text);
        // The flag asks for the gain, but a gain of zero writes an empty text instead of "+0", and
        // a bar with nothing lit hides its glow.
        bar.SetValues(0, 0, true);
        Assert.Equal(0, bar.LitCount);
        Assert.False(bar.Effect.GameObject.ActiveSelf);
        Assert.Equal(("0", ""), (bar.Current.Text, bar.Next.Text));
    }
}
