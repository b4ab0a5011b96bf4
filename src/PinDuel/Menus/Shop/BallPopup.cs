using PinDuel.App;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Menus.Equipment;
using PinDuel.Menus.Popups;
using PinDuel.Profile;

namespace PinDuel.Menus.Shop;

/// <summary>
/// The confirmation of a card from the ball shop. It stays open after a purchase and follows the slot: new card
/// count and price after each sale, and it closes itself once the slot has nothing left.
/// </summary>
public sealed class BallPopup : Popup
{
    private CardsProgressBar? _cards;
    private Label? _cost;
    private RawImage? _thumb;
    private int _shopId;
    private GameManager? _manager;
    private bool _closePending;

    public CardsProgressBar? Cards { get => _cards; set => _cards = value; }

    public Label? CostLabel { get => _cost; set => _cost = value; }

    public RawImage? Thumb { get => _thumb; set => _thumb = value; }

    /// <summary>Scene value: the frame tinted in the ball's rarity colour.</summary>
    public Image? RarityFrame { get; set; }

    public int ShopId => _shopId;

    public BallPopup Fill(BallData ball, int cost, int shopId)
    {
        _cards?.SetValues(true, ball.CurrentAmount, ball.NextAmount);
        if (_thumb is not null)
            _thumb.Texture = BallThumbnails.For(ball, BallThumbnails.LargeSize);
        if (_cost is not null)
            _cost.Text = Utils.FormatCurrency(cost);
        if (RarityFrame is not null)
            RarityFrame.Color = RarityStyle.FrameColor(ball.Rarity);
        _shopId = shopId;
        return this;
    }

    protected override void Awake()
    {
        _manager = GameManager.Instance;
        if (_manager is null)
            return;
        _manager.OnBallsChange += Refill;
        _manager.OnBallsShopChange += Refill;
    }

    protected override void Update()
    {
        // A slot that emptied while the popup was still growing in closes as soon as the popup takes input.
        if (_closePending && Enabled)
        {
            _closePending = false;
            Decline();
        }
    }

    protected override void OnDestroy()
    {
        if (_manager is null)
            return;
        _manager.OnBallsChange -= Refill;
        _manager.OnBallsShopChange -= Refill;
    }

    private void Refill()
    {
        if (_manager is null || _shopId == 0)
            return;
        var economy = _manager.Economy;
        if (economy.BallShopData(_shopId) is not { } ball)
        {
            _closePending = true;
            Update();
            return;
        }
        Fill(ball, economy.BallShopCost(_shopId), _shopId);
        SetTitle(ball.Name);
    }
}
