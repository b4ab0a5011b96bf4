/*
 * Turns presses on the store's coin packs and ball offers into two events for whoever handles the
 * purchase; nothing is bought here. Coin presses arrive as a pack id and are looked up in the
 * catalog, while ball presses are passed on from the three buttons. Awake sizes the scroll content
 * and subscribes to those buttons, so the references must be assigned before it runs.
 */
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Profile;

namespace PinDuel.Menus.Shop;

/// <summary>The store screen: coin packs for gems and, once the player has it, the three offers of the ball shop.</summary>
public sealed class Store : Component
{
    public const float HeightWithBallShop = 675f;
    public const float HeightWithoutBallShop = 510f;

    private RectTransform? _scrollContent;
    private RectTransform? _balls;
    private BallButton? _ballButton1;
    private BallButton? _ballButton2;
    private BallButton? _ballButton3;

    public event Action<BallData, int, int>? OnButtonBallClick;

    public event Action<CoinsPackData>? OnButtonCoinsClick;

    public RectTransform? ScrollContent { get => _scrollContent; set => _scrollContent = value; }

    /// <summary>Scene value: the ball-shop section.</summary>
    public RectTransform? Balls { get => _balls; set => _balls = value; }

    public BallButton? BallButton1 { get => _ballButton1; set => _ballButton1 = value; }

    public BallButton? BallButton2 { get => _ballButton2; set => _ballButton2 = value; }

    public BallButton? BallButton3 { get => _ballButton3; set => _ballButton3 = value; }

    public void ButtonCoinsClick(int id)
    {
        if (GameManager.Instance?.Catalog.GetCoinsPack(id) is { } pack)
            OnButtonCoinsClick?.Invoke(pack);
    }

    public void ButtonBallClick(BallData ball, int cost, int shopBallId) => OnButtonBallClick?.Invoke(ball, cost, shopBallId);

    public void BallsShopUpdate()
    {
        // Slots count from 1, so the order in which the buttons are assigned decides which offer
        // each one shows.
        _ballButton1?.UpdateButton(1);
        _ballButton2?.UpdateButton(2);
        _ballButton3?.UpdateButton(3);
    }

    protected override void Awake()
    {
        // Without a game manager the ball shop counts as absent: its section is hidden and the
        // content is 510 high.
        bool hasShop = GameManager.Instance?.HasBallsShop ?? false;
        _balls?.GameObject.SetActive(hasShop);
        if (_scrollContent is not null)
            _scrollContent.SizeDelta = new Vector2(_scrollContent.SizeDelta.X, hasShop ? HeightWithBallShop : HeightWithoutBallShop);
        foreach (var button in Buttons())
            button.OnClick += ButtonBallClick;
    }

    protected override void OnDestroy()
    {
        foreach (var button in Buttons())
            button.OnClick -= ButtonBallClick;
    }

    /// <summary>
    /// OfType drops unassigned buttons, so subscribing and unsubscribing need no null checks.
    /// </summary>
    private IEnumerable<BallButton> Buttons() => new[] { _ballButton1, _ballButton2, _ballButton3 }.OfType<BallButton>();
}
