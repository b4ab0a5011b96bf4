using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Lane;
using PinDuel.Localization;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>
/// The chest-opening view: draws the chest's prizes when it opens, then reveals coins, gems and cards one tap at a
/// time; the fourth tap closes the view and hands the prizes to the caller, which credits them.
/// </summary>
public sealed class OpenChest : Component
{
    // Counted words (their plural forms live apart from the plain texts).
    private const string CoinsCount = "coins_count";
    private const string GemsCount = "gems_count";

    private MeshRenderer? _image;
    private Label? _label;
    private GameObject? _chest;
    private MeshRenderer? _chestRenderer;
    private Texture2D? _crystal;
    private Texture2D? _hardIcon;
    private MeshRenderer? _prizeScreen;
    private Camera? _camera;
    private float _tapInterval = 1f;
    private long _softAmount;
    private int _hardAmount;
    private int _ballAmount;
    private int _ballId;
    private int _prizesCaught;
    private Action<ChestType, long, int, int, int>? _callBack;
    private ChestAnimator? _anim;
    private DateTime _lastTap;
    private ChestType _chestType;
    private ChestSlotRarity _rarity;
    private bool _open;
    private BallData? _drawnBall;

    public event Action? AfterOpenChest;

    public event Action? BeforeCloseChest;

    /// <summary>Raised after each accepted tap with the number of prizes shown so far (1 to 3).</summary>
    public event Action<int>? OnPrizeShown;

    public MeshRenderer? Image { get => _image; set => _image = value; }

    public Label? Label { get => _label; set => _label = value; }

    public GameObject? Chest
    {
        get => _chest;
        set
        {
            _chest = value;
            _anim = value?.GetComponent<ChestAnimator>();
        }
    }

    public MeshRenderer? ChestRenderer { get => _chestRenderer; set => _chestRenderer = value; }

    public Texture2D? Crystal { get => _crystal; set => _crystal = value; }

    public Texture2D? HardIcon { get => _hardIcon; set => _hardIcon = value; }

    public MeshRenderer? PrizeScreen { get => _prizeScreen; set => _prizeScreen = value; }

    public Camera? Camera { get => _camera; set => _camera = value; }

    /// <summary>Scene value: the line that says what the next tap does.</summary>
    public Label? Hint { get; set; }

    /// <summary>Objects shown only while the view is open (the 3D scene's root, hints).</summary>
    public List<GameObject> ShownWhileOpen { get; } = [];

    /// <summary>Scene value: minimum seconds between two accepted taps, counted from the opening too.</summary>
    public float TapInterval { get => _tapInterval; set => _tapInterval = MathF.Max(0f, value); }

    /// <summary>Where the prizes are drawn from; the engine's generator unless a test gives its own.</summary>
    public IRandomSource Random { get; set; } = EngineRandomSource.Shared;

    public bool IsOpen => _open;

    public int PrizesCaught => _prizesCaught;

    public ChestType ChestType => _chestType;

    public ChestSlotRarity Rarity => _rarity;

    public long SoftAmount => _softAmount;

    public int HardAmount => _hardAmount;

    public int BallId => _ballId;

    public int BallAmount => _ballAmount;

    public void Open(Action<ChestType, long, int, int, int> callback, ChestType chestType, ChestSlotRarity rarity, bool firstChest)
    {
        foreach (var go in ShownWhileOpen)
            go.SetActive(true);
        Reset();
        _chestType = chestType;
        _rarity = rarity;
        _callBack = callback;
        if (_camera is not null)
            _camera.Enabled = true;
        _lastTap = LocalClock.Now;
        // Shared by the body and the lid.
        _chestRenderer?.Material?.SetColor("_Color", ChestColors.Tint(chestType, rarity));
        _prizeScreen?.GameObject.SetActive(false);
        SortPrize(firstChest);
        SetHint(LocalizationKeys.ChestTapToOpen);
        if (!_open)
        {
            InputManager.OnEndTouch += OnTap;
            _open = true;
        }
        AfterOpenChest?.Invoke();
    }

    public void Reset()
    {
        _prizesCaught = 0;
        if (_label is not null)
            _label.Text = "";
        _image?.GameObject.SetActive(false);
        _anim?.Play(ChestAnimator.StartState);
    }

    public void OnTap()
    {
        if (!_open)
            return;
        var now = LocalClock.Now;
        if ((now - _lastTap).TotalSeconds < _tapInterval)
            return;
        _lastTap = now;
        _prizeScreen?.GameObject.SetActive(true);
        var gm = GameManager.Instance;
        switch (_prizesCaught)
        {
            case 0:
                _anim?.SetTrigger(ChestAnimator.OpenTrigger);
                SetLabel(Counted(gm, CoinsCount, LocalizationKeys.Coins, _softAmount));
                ShowPrize(_crystal);
                break;
            case 1:
                _anim?.SetTrigger(ChestAnimator.OpenTrigger);
                SetLabel(Counted(gm, GemsCount, LocalizationKeys.Gems, _hardAmount));
                ShowPrize(_hardIcon);
                break;
            case 2:
                _anim?.SetTrigger(ChestAnimator.OpenTrigger);
                var ball = gm?.Catalog.GetBall(_ballId) ?? _drawnBall;
                ShowPrize(BallThumbnails.For(ball));
                SetLabel((ball?.Name ?? "") + "\n+" + _ballAmount);
                break;
            case 3:
                Close();
                _callBack?.Invoke(_chestType, _softAmount, _hardAmount, _ballId, _ballAmount);
                break;
        }
        _prizesCaught++;
        if (_prizesCaught <= 3)
        {
            SetHint(_prizesCaught < 3 ? LocalizationKeys.ChestTapNext : LocalizationKeys.ChestTapCollect);
            OnPrizeShown?.Invoke(_prizesCaught);
        }
    }

    /// <summary>"+250", or "-400" for the first tutorial chest that takes coins away: never "+-400".</summary>
    public static string SignedAmount(long amount) => amount < 0 ? "-" + (-amount) : "+" + amount;

    // "+250 coins" with the word agreeing with the number in the player's language; a loss keeps its minus.
    private static string Counted(GameManager? gm, string countKey, string wordKey, long amount)
    {
        var sign = amount < 0 ? "-" : "+";
        if (gm is null)
            return SignedAmount(amount) + " " + wordKey;
        return sign + gm.Localization.GetCount(countKey, Math.Abs(amount));
    }

    private void SortPrize(bool firstChest)
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            (_softAmount, _hardAmount, _ballId, _ballAmount, _drawnBall) = (0, 0, 0, 0, null);
            return;
        }
        var prize = new ChestPrizeDraw(Random).Draw(_chestType, _rarity, firstChest, gm.Economy.SoftCurrency, gm.Economy.HardCurrency,
            gm.Chests.IsRarityChests, gm.CanEntry, gm.Catalog.Balls);
        _softAmount = prize.Soft;
        _hardAmount = prize.Hard;
        _ballId = prize.BallId;
        _ballAmount = prize.BallAmount;
        _drawnBall = prize.Ball;
    }

    private void Close()
    {
        InputManager.OnEndTouch -= OnTap;
        _open = false;
        if (_camera is not null)
            _camera.Enabled = false;
        BeforeCloseChest?.Invoke();
        foreach (var go in ShownWhileOpen)
            go.SetActive(false);
    }

    private void ShowPrize(Texture2D? texture)
    {
        if (_image is null)
            return;
        _image.Material?.SetTexture("_MainTex", texture);
        _image.GameObject.SetActive(true);
    }

    private void SetLabel(string text)
    {
        if (_label is not null)
            _label.Text = text;
    }

    private void SetHint(string key)
    {
        if (Hint is not null)
            Hint.Text = Text(GameManager.Instance, key);
    }

    private static string Text(GameManager? gm, string key) => gm?.Text(key) ?? key;

    protected override void OnDestroy()
    {
        if (_open)
            InputManager.OnEndTouch -= OnTap;
        _open = false;
    }
}
