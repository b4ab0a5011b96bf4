using System.Globalization;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Localization;
using PinDuel.Profile;

namespace PinDuel.Menus.Equipment;

/// <summary>One ball of the collection: its picture with a locked / owned / in-use symbol, and its cards towards the next level.</summary>
public sealed class BallCard : Component
{
    private BallData? _ballData;
    private Label? _name;
    private Label? _totalCards;
    private Image? _cardsFill;
    private Image? _cardFillParent;
    private GameObject? _upgradeIcon;
    private BatchImage? _batch;
    private Texture2D _unlocked = CardSymbols.UnlockedSymbol;
    private Texture2D _locked = CardSymbols.LockedSymbol;
    private Texture2D _selected = CardSymbols.SelectedSymbol;
    private Texture2D? _currentSymbol;
    private Tween? _upgradeTween;

    public event Action<BallData>? OnBallClick;

    public BallData? BallData
    {
        get => _ballData;
        set => _ballData = value;
    }

    public Label? NameLabel
    {
        get => _name;
        set => _name = value;
    }

    public Label? TotalCards
    {
        get => _totalCards;
        set => _totalCards = value;
    }

    public Image? CardsFill
    {
        get => _cardsFill;
        set => _cardsFill = value;
    }

    public Image? CardFillParent
    {
        get => _cardFillParent;
        set => _cardFillParent = value;
    }

    /// <summary>Scene value: the marker that says an upgrade is ready.</summary>
    public GameObject? UpgradeIcon
    {
        get => _upgradeIcon;
        set => _upgradeIcon = value;
    }

    public BatchImage? Batch
    {
        get => _batch;
        set => _batch = value;
    }

    /// <summary>The symbol texture in the card's material now.</summary>
    public Texture2D? CurrentSymbol => _currentSymbol;

    public Texture2D LockedSymbol => _locked;

    public Texture2D UnlockedSymbol => _unlocked;

    public Texture2D SelectedSymbol => _selected;

    public void Refresh()
    {
        if (_ballData is not { } ball)
            return;
        int current = ball.CurrentAmount;
        int next = ball.NextAmount;
        bool owned = ball.Unlocked;
        // At the last level there is no next level to count towards (a common ball's would read 0/2147483647).
        bool maxed = owned && ball.IsMaxLevel;
        if (_totalCards is not null)
        {
            _totalCards.Text = maxed
                ? (LocalizationManager.Instance?.Get("max_level") ?? "max_level").ToUpperInvariant()
                : current.ToString(CultureInfo.InvariantCulture) + "/" + next.ToString(CultureInfo.InvariantCulture);
        }
        float fill = maxed ? 1f : Math.Clamp((float)current / next, 0f, 1f);
        if (_cardsFill is not null)
            _cardsFill.FillAmount = fill;
        if (_cardFillParent is not null)
        {
            _cardFillParent.FillAmount = 1f - fill;
            _cardFillParent.GameObject.SetActive(owned);
        }
        // The marker is ours (the card keeps no other record of it): ready when the cards are in and a level is left.
        _upgradeIcon?.SetActive(owned && !ball.IsMaxLevel && current >= next);

        var symbol = !owned ? _locked : ball.Selected ? _selected : _unlocked;
        if (symbol != _currentSymbol && _batch is not null)
        {
            var material = new Material(_batch.Material);
            material.SetTexture(BatchImage.BallProperty, BallThumbnails.For(ball, BallThumbnails.LargeSize));
            material.SetTexture(BatchImage.SymbolProperty, symbol);
            _batch.Material = material;
            _currentSymbol = symbol;
        }
    }

    public void OnClick()
    {
        if (_ballData is not null)
            OnBallClick?.Invoke(_ballData);
    }

    /// <summary>Pulses the upgrade marker for ever.</summary>
    public void AnimateUpgrade()
    {
        if (_upgradeIcon is null || _upgradeTween is { IsKilled: false })
            return;
        _upgradeTween = Tweens.Scale(_upgradeIcon.Transform, new Vector3(1.5f), 1.5f).SetLoops(-1, LoopType.Restart);
    }

    protected override void Awake()
    {
        if (_ballData is not null && _name is not null)
            _name.Text = _ballData.Name;
        Refresh();
    }
}
