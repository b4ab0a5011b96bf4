using PinDuel.Engine;
using PinDuel.Profile;

namespace PinDuel.Menus.Equipment;

/// <summary>The ball collection: one card per catalog ball, and the information panel a card opens.</summary>
public sealed class EquipmentsPanel : Component
{
    private BallInfo? _ballInfo;
    private MenusCanvas? _menusCanvas;
    private List<BallCard> _ballCards = [];

    public event Action<BallData>? OnBallSelected;

    public event Action<BallData>? OnBallUpgraded;

    public BallInfo? BallInfo { get => _ballInfo; set => _ballInfo = value; }

    /// <summary>Scene value: the canvas whose balls-changed event refreshes the cards.</summary>
    public MenusCanvas? MenusCanvas { get => _menusCanvas; set => _menusCanvas = value; }

    /// <summary>Scene value: the cards, one per catalog ball, in the catalog's order.</summary>
    public List<BallCard> BallCards { get => _ballCards; set => _ballCards = value ?? []; }

    /// <summary>The card of a ball (the menus tutorial points at ball 0's).</summary>
    public BallCard? CardOf(int ballId) => _ballCards.FirstOrDefault(c => c.BallData?.Id == ballId);

    public void OpenBallInfo(BallData ball)
    {
        if (_ballInfo is null)
            return;
        _ballInfo.GameObject.SetActive(true);
        _ballInfo.Fill(ball);
    }

    /// <summary>The same as pressing upgrade on that ball's panel.</summary>
    public void UpgradeBall(BallData ball) => BallUpgradeClick(ball);

    public void RefreshBallCards()
    {
        foreach (var card in _ballCards)
            card.Refresh();
    }

    protected override void Awake()
    {
        if (_menusCanvas is not null)
            _menusCanvas.OnBallsChange += RefreshBallCards;
        if (_ballInfo is not null)
        {
            _ballInfo.OnSelectClick += BallSelectClick;
            _ballInfo.OnUpgradeClick += BallUpgradeClick;
        }
        foreach (var card in _ballCards)
            card.OnBallClick += OpenBallInfo;
    }

    protected override void OnDestroy()
    {
        if (_menusCanvas is not null)
            _menusCanvas.OnBallsChange -= RefreshBallCards;
        if (_ballInfo is not null)
        {
            _ballInfo.OnSelectClick -= BallSelectClick;
            _ballInfo.OnUpgradeClick -= BallUpgradeClick;
        }
        foreach (var card in _ballCards)
            card.OnBallClick -= OpenBallInfo;
    }

    private void BallSelectClick(BallData ball) => OnBallSelected?.Invoke(ball);

    // The upgrade is announced first so the panel, filled after it, shows the new level.
    private void BallUpgradeClick(BallData ball)
    {
        OnBallUpgraded?.Invoke(ball);
        _ballInfo?.Fill(ball);
    }
}
