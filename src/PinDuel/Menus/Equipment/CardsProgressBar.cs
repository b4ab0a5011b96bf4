using System.Globalization;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus.Equipment;

/// <summary>Cards collected towards the next level: "current/next" over a two-part fill.</summary>
public sealed class CardsProgressBar : Component
{
    private Label? _label;
    private Image? _cardsFill;
    private Image? _cardsFillParent;

    public Label? Label
    {
        get => _label;
        set => _label = value;
    }

    /// <summary>Scene value: the collected part, filled from the left.</summary>
    public Image? CardsFill
    {
        get => _cardsFill;
        set => _cardsFill = value;
    }

    /// <summary>Scene value: the missing part, filled from the right.</summary>
    public Image? CardsFillParent
    {
        get => _cardsFillParent;
        set => _cardsFillParent = value;
    }

    public void SetValues(bool enabled, int current, int next)
    {
        float fill = enabled ? (float)current / next : 0f;
        if (_label is not null)
        {
            _label.Text = enabled
                ? current.ToString(CultureInfo.InvariantCulture) + "/" + next.ToString(CultureInfo.InvariantCulture)
                : "";
        }
        // Fractions outside 0..1 clamp in the image: an overfull bar shows full, never wraps.
        if (_cardsFill is not null)
            _cardsFill.FillAmount = enabled ? fill : 0f;
        if (_cardsFillParent is not null)
            _cardsFillParent.FillAmount = enabled ? 1f - fill : 0f;
    }
}
