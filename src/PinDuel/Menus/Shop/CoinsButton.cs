using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;
using PinDuel.Localization;
using PinDuel.Menus.Equipment;

namespace PinDuel.Menus.Shop;

/// <summary>One coin pack of the store: its picture, title, coins and price in gems.</summary>
public sealed class CoinsButton : Component
{
    private int _id;
    private Label? _cost;
    private Label? _prize;
    private Label? _title;
    private BatchImage? _batch;

    /// <summary>Scene value: the pack's id in the catalog.</summary>
    public int Id { get => _id; set => _id = value; }

    public Label? CostLabel { get => _cost; set => _cost = value; }

    public Label? PrizeLabel { get => _prize; set => _prize = value; }

    public Label? TitleLabel { get => _title; set => _title = value; }

    public BatchImage? Batch { get => _batch; set => _batch = value; }

    protected override void Awake()
    {
        if (GameManager.Instance?.Catalog.GetCoinsPack(_id) is not { } pack)
        {
            GameObject.SetActive(false);
            return;
        }
        if (_cost is not null)
            _cost.Text = Utils.FormatCurrency(pack.Cost);
        if (_prize is not null)
            _prize.Text = Utils.FormatCurrency(pack.Prize);
        if (_title is not null)
        {
            _title.Text = pack.Title;
            // Follows a language loaded later (the menus scene opened before the texts).
            var localized = _title.GetComponent<LocalizedText>() ?? _title.GameObject.AddComponent<LocalizedText>();
            localized.Key = pack.TitleKey;
        }
        if (_batch is not null)
        {
            var material = new Material(_batch.Material);
            material.SetTexture(BatchImage.TextureProperty, CoinPackPictures.For(pack));
            _batch.Material = material;
        }
    }
}
