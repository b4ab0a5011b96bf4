using PinDuel.Localization;
using PinDuel.Menus.Shop;
using PinDuel.Profile;

namespace PinDuel.Menus;

// The store's operations: the purchase popups of coin packs and of the ball shop's offers, for gems.
public sealed partial class MenusCanvas
{
    public Store? Store { get; set; }

    /// <summary>Offers a card of the ball in a shop slot; the popup stays open after a purchase and follows the slot.</summary>
    public void ButtonBallClick(BallData ball, int cost, int shopBallId)
    {
        if (_manager is null || Popups?.Create<BallPopup>() is not { } popup)
            return;
        popup.Fill(ball, cost, shopBallId);
        popup.SetTitle(ball.Name);
        popup.SetOptions(() =>
        {
            var economy = _manager.Economy;
            if (economy.HardCurrency >= economy.BallShopCost(shopBallId))
            {
                economy.BuyBall(shopBallId);
                _manager.Persistence.Save();
            }
            else
            {
                ShowInfoPopup(LocalizationKeys.NoGems);
            }
        });
        popup.Show();
        _manager.Analytics.LogEvent(AnalyticsEvents.BallPopup, new AnalyticsParameters { { "Id", ball.Id } });
    }

    /// <summary>Offers a coin pack; buying closes the popup and pays the coins for the gems.</summary>
    public void ButtonCoinsClick(CoinsPackData pack)
    {
        if (_manager is null || Popups?.Create<CoinsPopup>() is not { } popup)
            return;
        popup.Fill(pack.Prize, pack.Cost);
        popup.SetPicture(CoinPackPictures.For(pack));
        popup.SetTitle(pack.Title);
        popup.SetOptions(() =>
        {
            var economy = _manager.Economy;
            if (economy.HardCurrency < pack.Cost)
            {
                ShowInfoPopup(LocalizationKeys.NoGems);
                return;
            }
            Popups?.Close(popup, null);
            economy.BuyCoins(pack.Prize, pack.Cost);
            _manager.Persistence.Save();
        });
        popup.Show();
        _manager.Analytics.LogEvent(AnalyticsEvents.CoinsPopup, new AnalyticsParameters { { "Id", pack.TitleKey + "-" + pack.Prize } });
    }

    partial void BallsShopUpdate() => Store?.BallsShopUpdate();

    partial void AwakeStore()
    {
        if (Store is null)
            return;
        Store.OnButtonBallClick += ButtonBallClick;
        Store.OnButtonCoinsClick += ButtonCoinsClick;
    }

    partial void DestroyStore()
    {
        if (Store is null)
            return;
        Store.OnButtonBallClick -= ButtonBallClick;
        Store.OnButtonCoinsClick -= ButtonCoinsClick;
    }
}
