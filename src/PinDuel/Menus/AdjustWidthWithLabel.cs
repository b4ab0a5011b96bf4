using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>Widens its box to fit its label (plus a margin), never below the box's own width unless told to ignore it.</summary>
public sealed class AdjustWidthWithLabel : Component
{
    private RectTransform? _rect;
    private float _baseWidth;
    private float _currentWidth = float.NaN;

    /// <summary>Scene value: the label whose text sets the width.</summary>
    public Label? Label { get; set; }

    /// <summary>Scene value: width added to the label's.</summary>
    public int Shift { get; set; }

    /// <summary>Scene value: let the box shrink below the width it was built with.</summary>
    public bool IgnoreInitialWidth { get; set; }

    protected override void Awake()
    {
        _rect = RectTransform.Of(GameObject);
        _baseWidth = IgnoreInitialWidth ? 0f : _rect.SizeDelta.X;
    }

    protected override void Start() => Adjust();

    protected override void Update()
    {
        if (Label is not null && Label.PreferredWidth != _currentWidth)
        {
            Adjust();
        }
    }

    private void Adjust()
    {
        if (Label is null || _rect is null)
        {
            return;
        }
        var preferred = Label.PreferredWidth;
        _rect.SizeDelta = new System.Numerics.Vector2(MathF.Max(_baseWidth, preferred + Shift), _rect.SizeDelta.Y);
        _currentWidth = preferred;
    }
}
