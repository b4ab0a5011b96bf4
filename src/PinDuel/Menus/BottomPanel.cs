using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Localization;
using PinDuel.Menus.Ads;

namespace PinDuel.Menus;

/// <summary>The bottom bar: the equipment and home tabs, and the free-coins button that is live while a video is on offer.</summary>
public class BottomPanel : Component
{
    private string? _freeLabel;
    private string? _waitLabel;

    /// <summary>Scene value: the equipment tab (carries a <see cref="Menus.HomeButton"/>).</summary>
    public RectTransform? Equipaments { get; set; }

    /// <summary>Scene value: the home tab (carries a <see cref="Menus.HomeButton"/>).</summary>
    public RectTransform? Home { get; set; }

    public Button? CoinsButton { get; set; }

    public Label? CoinsLabel { get; set; }

    public virtual void ShowEquipments()
    {
        SetTab(Equipaments, 67f, true);
        SetTab(Home, 76f, false);
    }

    public virtual void ShowHome()
    {
        SetTab(Equipaments, 64f, false);
        SetTab(Home, 80f, true);
    }

    protected static void SetTab(RectTransform? tab, float size, bool active)
    {
        if (tab is null)
        {
            return;
        }
        tab.SizeDelta = new Vector2(size, size);
        tab.GetComponent<HomeButton>()?.SetActive(active);
    }

    protected override void Awake() => FetchLabels();

    protected override void Update()
    {
        var ready = AdServices.VideoReady;
        if (CoinsButton is not null)
        {
            CoinsButton.Interactable = ready;
        }
        if (CoinsLabel is not null)
        {
            // The menus may open before the texts are loaded; the labels are fetched once they are.
            if (_freeLabel is null)
            {
                FetchLabels();
            }
            CoinsLabel.Text = (ready ? _freeLabel : _waitLabel) ?? "";
        }
    }

    private void FetchLabels()
    {
        if (LocalizationManager.Instance is { IsReady: true } texts)
        {
            _freeLabel = texts.Get("free", []).ToUpperInvariant();
            _waitLabel = texts.Get("wait", []).ToUpperInvariant();
        }
    }
}
