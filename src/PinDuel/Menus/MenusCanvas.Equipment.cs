using PinDuel.Localization;
using PinDuel.Menus.Equipment;
using PinDuel.Menus.Popups;
using PinDuel.Profile;

namespace PinDuel.Menus;

// The ball collection's operations: choosing the ball for the next match and upgrading it.
public sealed partial class MenusCanvas
{
    public EquipmentsPanel? EquipmentsPanel { get; set; }

    public CardUpgradeAnim? CardUpgradeAnim { get; set; }

    /// <summary>Makes the ball the one of the next match.</summary>
    public void BallSelected(BallData ball)
    {
        if (_manager is null)
            return;
        _manager.Economy.Ball = ball;
        _manager.Persistence.Save();
    }

    /// <summary>Upgrades an owned ball whose cards are in, for its coins; without the coins a notice says so and nothing changes.</summary>
    public void BallUpgraded(BallData ball)
    {
        if (_manager is null)
            return;
        var economy = _manager.Economy;
        if (economy.SoftCurrency < ball.UpgradeCost)
        {
            ShowInfoPopup(LocalizationKeys.NoCoins);
            return;
        }
        if (ball.CurrentAmount < ball.NextAmount || !ball.Unlocked || ball.IsMaxLevel)
            return;
        economy.UpgradeBall(ball);
        // Coins were spent: keep the result even if the game does not get to close normally.
        _manager.Persistence.Save();
        CardUpgradeAnim?.Play();
    }

    /// <summary>An "info" notice with the text of <paramref name="contentKey"/>, over whatever popup is open.</summary>
    private void ShowInfoPopup(string contentKey)
    {
        var popup = Popups?.Create<BasicPopup>();
        if (popup is null || _manager is null)
            return;
        popup.SetType(BasicPopupType.Accept);
        popup.SetTitle(_manager.Text(LocalizationKeys.Info).ToUpperInvariant());
        popup.SetContent(_manager.Text(contentKey));
        popup.Show();
    }

    partial void AwakeEquipments()
    {
        if (EquipmentsPanel is null)
            return;
        EquipmentsPanel.OnBallSelected += BallSelected;
        EquipmentsPanel.OnBallUpgraded += BallUpgraded;
    }

    partial void DestroyEquipments()
    {
        if (EquipmentsPanel is null)
            return;
        EquipmentsPanel.OnBallSelected -= BallSelected;
        EquipmentsPanel.OnBallUpgraded -= BallUpgraded;
    }
}
