using System.Globalization;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Profile;

namespace PinDuel.Menus.Equipment;

/// <summary>One statistic of a ball as lit segments with a glow over the lit part, its value and the gain of the next level.</summary>
public sealed class ProgressBar : Component
{
    private ProgressType _type;
    private GameObject? _fills;
    private RectTransform? _effect;
    private Label? _current;
    private Label? _next;
    private List<Image>? _rawFills;
    private int _totalFills;
    private int _minAmount;
    private int _maxAmount;

    public ProgressType Type
    {
        get => _type;
        set
        {
            _type = value;
            _rawFills = null;
        }
    }

    /// <summary>Scene value: the object whose children are the segments, in order.</summary>
    public GameObject? Fills
    {
        get => _fills;
        set
        {
            _fills = value;
            _rawFills = null;
        }
    }

    /// <summary>Scene value: the glow over the lit segments.</summary>
    public RectTransform? Effect
    {
        get => _effect;
        set => _effect = value;
    }

    public Label? Current
    {
        get => _current;
        set => _current = value;
    }

    public Label? Next
    {
        get => _next;
        set => _next = value;
    }

    /// <summary>Segments lit by the last <see cref="SetValues"/>.</summary>
    public int LitCount { get; private set; }

    public void SetValues(int currentAmount, int nextAmount, bool showUpgrade)
    {
        EnsureReady();
        float range = _maxAmount - _minAmount;
        float share = range == 0 ? 0f : (currentAmount - _minAmount) / range;
        int count = (int)MathF.Round(share * _totalFills, MidpointRounding.ToEven);
        LitCount = count;
        for (int i = 0; i < _rawFills!.Count; i++)
            _rawFills[i].Enabled = i < count;
        if (_current is not null)
            _current.Text = currentAmount.ToString(CultureInfo.InvariantCulture);
        if (_effect is not null)
        {
            _effect.SizeDelta = new Vector2((count - 1) * 264 / 23 + 45, 72);
            _effect.GameObject.SetActive(count != 0);
        }
        int gain = nextAmount - currentAmount;
        if (_next is not null)
            _next.Text = gain > 0 && showUpgrade ? "+" + gain.ToString(CultureInfo.InvariantCulture) : "";
    }

    protected override void Awake() => EnsureReady();

    // The segments and the range are read at creation or at the first fill, and again after the scene changes them.
    private void EnsureReady()
    {
        if (_rawFills is not null)
            return;
        _rawFills = [];
        if (_fills is not null)
        {
            foreach (var child in _fills.Transform.Children)
            {
                if (child.GameObject.GetComponent<Image>() is { } image)
                    _rawFills.Add(image);
            }
        }
        _totalFills = _fills?.Transform.ChildCount ?? 0;
        (_minAmount, _maxAmount) = _type switch
        {
            ProgressType.Accuracy => (GameCatalog.MinAccuracy, GameCatalog.MaxAccuracy),
            ProgressType.Size => (GameCatalog.MinSize, GameCatalog.MaxSize),
            ProgressType.Power => (GameCatalog.MinPower, GameCatalog.MaxPower),
            _ => (GameCatalog.MinCurl, GameCatalog.MaxCurl),
        };
    }
}
