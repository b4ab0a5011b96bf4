using PinDuel.Engine.UI;
using PinDuel.Menus.Popups;
using PinDuel.Menus.Shop;
using PinDuel.Profile;

namespace PinDuel.Tests.Menus;

public class StoreTests
{
    // A player with the store and the ball shop: one offer of ball 0 with this much stock, drawn just now.
    private static void WithShop(PlayerData record, int stock, int gems)
    {
        record.games = 7;
        record.hardCurrency = gems;
        record.sortedShopBalls = [0, -1, -1];
        record.shopBallsAmounts = [stock, 0, 0];
        record.lastSortedShopBalls = DateTime.Now;
    }

    private static Store OpenStore(EquipmentRig rig)
    {
        rig.Canvas.StoreButton();
        rig.Host.RunFrame();
        Assert.True(rig.Canvas.Store!.GameObject.ActiveInHierarchy);
        return rig.Canvas.Store;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_coin_pack_is_sold_for_exactly_its_gems(int gemsOverCost, bool bought)
    {
        using var rig = new EquipmentRig(r =>
        {
            r.games = 5;
            r.hardCurrency = 60 + gemsOverCost;
            r.softCurrency = 100;
        });
        var pack = rig.Manager.Catalog.GetCoinsPack(3)!;
        Assert.Equal(60, pack.Cost);
        OpenStore(rig);
        rig.Host.RunFrame();
        var button = rig.Canvas.Store!.GetComponentInChildren<CoinsButton>()!;
        Assert.Equal("500", button.PrizeLabel!.Text);
        GameObjectButton("CoinsButton3").Click();
        var popup = Assert.IsType<CoinsPopup>(rig.Popups.Top);
        Assert.Equal(("4,000", "60", pack.Title), (popup.CoinsAmount!.Text, popup.CoinsCost!.Text, popup.TitleLabel!.Text));
        rig.Settle();
        popup.Option(1);
        rig.Settle();

        Assert.True(rig.Logged("CoinsPopup", "Id=coins_bag-4000"));
        if (bought)
        {
            Assert.Equal((0, 4100L), (rig.Economy.HardCurrency, rig.Economy.SoftCurrency));
            Assert.Equal(0, rig.Popups.Count);
            Assert.Equal((0, 4100L), (rig.Saved().hardCurrency, rig.Saved().softCurrency));
        }
        else
        {
            Assert.Equal((59, 100L), (rig.Economy.HardCurrency, rig.Economy.SoftCurrency));
            var notice = Assert.IsType<BasicPopup>(rig.Popups.Top);
            Assert.Equal(rig.Manager.Text("no_gems"), notice.ContentLabel!.Text);
            Assert.Equal(2, rig.Popups.Count);
            notice.Accept();
            rig.Settle();
            Assert.Same(popup, rig.Popups.Top);
        }
    }

    [Fact]
    public void Buying_the_last_card_of_an_offer_closes_its_popup_and_empties_the_slot_for_good()
    {
        using var rig = new EquipmentRig(r => WithShop(r, stock: 1, gems: 500));
        var store = OpenStore(rig);
        var slot = store.BallButton1!;
        Assert.True(slot.Sorted!.ActiveSelf);
        Assert.Equal("100", slot.CostLabel!.Text);
        slot.Button!.Click();
        var popup = Assert.IsType<BallPopup>(rig.Popups.Top);
        Assert.Equal("1/4", popup.Cards!.Label!.Text);
        rig.Settle();
        popup.Option(1);
        rig.Settle();

        Assert.Equal((400, 2), (rig.Economy.HardCurrency, rig.Economy.BallAmount(0)));
        Assert.Equal(0, rig.Popups.Count);
        Assert.True(popup.IsDestroyed);
        Assert.False(slot.Sorted.ActiveSelf);
        Assert.True(slot.Empty!.ActiveSelf);
        Assert.False(slot.Button.IsInteractable);
        Assert.Equal(0, rig.Saved().shopBallsAmounts![0]);
        Assert.True(rig.Logged("BallPopup", "Id=0"));
        Assert.True(rig.Logged("BuyBall", "Id=0"));

        rig.Restart();
        Assert.Equal((400, 2), (rig.Economy.HardCurrency, rig.Economy.BallAmount(0)));
        Assert.True(OpenStore(rig).BallButton1!.Empty!.ActiveSelf);
    }

    [Fact]
    public void A_ball_popup_stays_open_while_its_offer_lasts_and_shows_the_new_count_and_price()
    {
        using var rig = new EquipmentRig(r => WithShop(r, stock: 3, gems: 500));
        var store = OpenStore(rig);
        store.BallButton1!.Button!.Click();
        var popup = Assert.IsType<BallPopup>(rig.Popups.Top);
        Assert.Equal(("1/4", "98"), (popup.Cards!.Label!.Text, popup.CostLabel!.Text));
        rig.Settle();
        popup.Option(1);
        rig.Settle();

        Assert.Same(popup, rig.Popups.Top);
        Assert.Equal(("2/4", "99"), (popup.Cards.Label.Text, popup.CostLabel.Text));
        Assert.Equal(402, rig.Economy.HardCurrency);
        Assert.Equal("99", store.BallButton1.CostLabel!.Text);

        // Without the gems for the next card: the notice over it, nothing bought.
        rig.Economy.HardCurrency = 98;
        popup.Option(1);
        Assert.IsType<BasicPopup>(rig.Popups.Top);
        Assert.Equal((98, 2), (rig.Economy.HardCurrency, rig.Economy.BallAmount(0)));
    }

    [Theory]
    [InlineData(5, false, Store.HeightWithoutBallShop)]
    [InlineData(7, true, Store.HeightWithBallShop)]
    public void The_ball_shop_section_comes_with_enough_matches(int games, bool shown, float height)
    {
        Assert.Equal(510f, Store.HeightWithoutBallShop);
        using var rig = new EquipmentRig(r => r.games = games);
        var store = OpenStore(rig);
        Assert.Equal(shown, store.Balls!.GameObject.ActiveSelf);
        Assert.Equal(height, store.ScrollContent!.SizeDelta.Y);
        Assert.All(store.GameObject.GetComponentsInChildren<CoinsButton>(), b => Assert.True(b.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_store_tab_bar_grows_the_tab_of_the_screen_shown()
    {
        using var rig = new EquipmentRig(r => r.games = 5);
        var bar = rig.Canvas.StoreBottomPanel!;
        Assert.Same(bar, rig.Canvas.BottomPanel);
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.False(rig.Canvas.PlainBottomPanel!.GameObject.ActiveSelf);
        (Action Open, float Store, float Equipments, float Home)[] cases =
        [
            (rig.Canvas.StoreButton, 56, 48, 48),
            (rig.Canvas.EquipmentsButton, 48, 56, 48),
            (rig.Canvas.HomeButton, 48, 48, 56),
        ];
        foreach (var (open, store, equipments, home) in cases)
        {
            open();
            var tabs = new[] { (bar.Store!, store), (bar.Equipaments!, equipments), (bar.Home!, home) };
            Assert.All(tabs, t => Assert.Equal(new System.Numerics.Vector2(t.Item2), t.Item1.SizeDelta));
            Assert.All(tabs, t => Assert.Equal(t.Item2 == 56, t.Item1.GetComponent<PinDuel.Menus.HomeButton>()!.IsActive));
        }
    }

    private static Button GameObjectButton(string name) => Engine.GameObject.Find(name)!.GetComponent<Button>()!;
}
