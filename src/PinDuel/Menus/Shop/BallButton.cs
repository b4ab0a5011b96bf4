/*
 * Shows one slot of the ball shop and reports clicks on it. UpdateButton reads the slot's ball and
 * price from the game's economy, keeps them with the slot id, and switches between the offer face
 * and the empty one. Click hands those kept values to the OnClick subscribers without reading the
 * economy again, so UpdateButton has to run after each shop change for a click to report the
 * current offer.
 */
using System.Globalization;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Menus.Equipment;
using PinDuel.Profile;

namespace PinDuel.Menus.Shop;

/// <summary>One offer of the ball shop: the ball, its cards and its price in gems, or an empty face when the slot has none.</summary>
public sealed class BallButton : Component
{
    private Button? _button;
    private GameObject? _sorted;
    private GameObject? _empty;
    private CardsProgressBar? _cards;
    private Label? _nameLabel;
    private Label? _costLabel;
    private BatchImage? _batch;
    private Image? _rarityFrame;
    private BallData? _ballData;
    private int _cost;
    private int _shopBallId;
    private Texture2D? _currentBall;

    public event Action<BallData, int, int>? OnClick;

    public Button? Button { get => _button; set => _button = value; }

    /// <summary>Scene value: the face shown when the slot offers a ball.</summary>
    public GameObject? Sorted { get => _sorted; set => _sorted = value; }

    /// <summary>Scene value: the face shown when it offers nothing.</summary>
    public GameObject? Empty { get => _empty; set => _empty = value; }

    public CardsProgressBar? Cards { get => _cards; set => _cards = value; }

    public Label? NameLabel { get => _nameLabel; set => _nameLabel = value; }

    public Label? CostLabel { get => _costLabel; set => _costLabel = value; }

    public BatchImage? Batch { get => _batch; set => _batch = value; }

    /// <summary>Scene value: the frame tinted in the offered ball's rarity colour.</summary>
    public Image? RarityFrame { get => _rarityFrame; set => _rarityFrame = value; }

    public BallData? BallData => _ballData;

    public int Cost => _cost;

    public int ShopBallId => _shopBallId;

    public void UpdateButton(int shopBallId)
    {
        var economy = GameManager.Instance?.Economy;
        _ballData = economy?.BallShopData(shopBallId);
        // Without a game manager the ball is null and the cost 0, so the slot takes the empty
        // branch below.
        _cost = economy?.BallShopCost(shopBallId) ?? 0;
        _shopBallId = shopBallId;
        // Returning early leaves the labels, frame and picture with their previous values; only
        // the faces and the button's state change.
        if (_ballData is not { } ball)
        {
            if (_button is not null)
                _button.Interactable = false;
            _sorted?.SetActive(false);
            _empty?.SetActive(true);
            return;
        }
        if (_button is not null)
            _button.Interactable = true;
        _sorted?.SetActive(true);
        _empty?.SetActive(false);
        _cards?.SetValues(true, ball.CurrentAmount, ball.NextAmount);
        if (_costLabel is not null)
            _costLabel.Text = _cost.ToString(CultureInfo.InvariantCulture);
        if (_nameLabel is not null)
            _nameLabel.Text = ball.Name;
        if (_rarityFrame is not null)
            _rarityFrame.Color = RarityStyle.FrameColor(ball.Rarity);
        var thumb = BallThumbnails.For(ball, BallThumbnails.LargeSize);
        // Compared with the last thumbnail applied, so refreshing the same ball builds no new
        // material. The field is updated only when a batch image exists, so one assigned later
        // still gets its picture on the next call.
        if (thumb != _currentBall && _batch is not null)
        {
            // The texture is set on a new material built from the current one, not on the material
            // object already in use.
            var material = new Material(_batch.Material);
            material.SetTexture(BatchImage.BallProperty, thumb);
            _batch.Material = material;
            _currentBall = thumb;
        }
    }

    public void Click()
    {
        // An empty slot raises no event, even when Click is called directly.
        if (_ballData is not null)
            OnClick?.Invoke(_ballData, _cost, _shopBallId);
    }
}
