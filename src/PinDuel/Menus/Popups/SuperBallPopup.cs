using PinDuel.Localization;
using PinDuel.Engine.UI;

namespace PinDuel.Menus.Popups;

/// <summary>The offer of a super ball for gems, raised during a match.</summary>
public sealed class SuperBallPopup : Popup
{
    private Label? _cost;

    /// <summary>Scene value: the price label.</summary>
    public Label? CostLabel
    {
        get => _cost;
        set => _cost = value;
    }

    public SuperBallPopup Fill(long cost)
    {
        if (_cost is not null)
            _cost.Text = FormatCurrency(cost);
        return this;
    }

    /// <summary>Grouped thousands in the current culture, no decimals.</summary>
    internal static string FormatCurrency(long number) => LocalizationManager.Number(number);
}
