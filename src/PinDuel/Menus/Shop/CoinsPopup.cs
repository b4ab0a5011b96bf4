/*
 * Puts a coin pack's picture, amount and price on the purchase popup through SetPicture and Fill,
 * which both return the popup so that calls can be chained; an unassigned picture or label is
 * skipped.
 */
using PinDuel.Engine.UI;
using PinDuel.Menus.Popups;

namespace PinDuel.Menus.Shop;

/// <summary>The confirmation of a coin pack: how many coins, for how many gems.</summary>
public sealed class CoinsPopup : Popup
{
    private Label? _coinsAmount;
    private Label? _coinsCost;

    public Label? CoinsAmount { get => _coinsAmount; set => _coinsAmount = value; }

    public Label? CoinsCost { get => _coinsCost; set => _coinsCost = value; }

    /// <summary>Scene value: the pack's picture.</summary>
    public Equipment.BatchImage? Picture { get; set; }

    /// <summary>Shows a pack's picture.</summary>
    public CoinsPopup SetPicture(Engine.Rendering.Texture2D picture)
    {
        if (Picture is not null)
        {
            // The texture goes into a new material based on the present one, so that a material
            // shared with other images keeps its own picture.
            var material = new Engine.Rendering.Material(Picture.Material);
            material.SetTexture(Equipment.BatchImage.TextureProperty, picture);
            Picture.Material = material;
        }
        return this;
    }

    public CoinsPopup Fill(long amount, long cost)
    {
        if (_coinsCost is not null)
            _coinsCost.Text = Utils.FormatCurrency(cost);
        if (_coinsAmount is not null)
            _coinsAmount.Text = Utils.FormatCurrency(amount);
        return this;
    }
}
