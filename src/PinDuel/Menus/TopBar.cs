using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>The coin and gem counters at the top of the menus; they count up when the amounts grow.</summary>
public sealed class TopBar : Component
{
    public const float CountTime = 1.5f;

    private GameManager? _manager;
    private Routine? _softCount;
    private Routine? _hardCount;

    /// <summary>Scene value: the coins label.</summary>
    public Label? SoftCurrencyLabel { get; set; }

    /// <summary>Scene value: the gems label.</summary>
    public Label? HardCurrencyLabel { get; set; }

    /// <summary>Scene value: objects shown only while the store is open to the player.</summary>
    public GameObject[] StoreElements { get; set; } = [];

    /// <summary>Scene value: where coin icons of a burst end.</summary>
    public RectTransform? SoftTarget { get; set; }

    /// <summary>Scene value: where gem icons of a burst end.</summary>
    public RectTransform? HardTarget { get; set; }

    public void SoftCurrencyChange(long old, long current)
    {
        if (SoftCurrencyLabel is { } label)
        {
            StopRoutine(_softCount);
            _softCount = StartRoutine(Utils.UpdateLabel(label, old, current, CountTime));
        }
    }

    public void HardCurrencyChange(int old, int current)
    {
        if (HardCurrencyLabel is { } label)
        {
            StopRoutine(_hardCount);
            _hardCount = StartRoutine(Utils.UpdateLabel(label, old, current, CountTime));
        }
    }

    protected override void Awake()
    {
        _manager = GameManager.Instance;
        if (_manager is null)
        {
            return;
        }
        _manager.OnSoftCurrencyChange += SoftCurrencyChange;
        _manager.OnHardCurrencyChange += HardCurrencyChange;
        foreach (var element in StoreElements)
        {
            element.SetActive(_manager.IsStoreEnabled);
        }
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
        {
            _manager.OnSoftCurrencyChange -= SoftCurrencyChange;
            _manager.OnHardCurrencyChange -= HardCurrencyChange;
        }
    }
}
