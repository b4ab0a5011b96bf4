using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>The bottom bar once the store is open to the player: a third tab for the store.</summary>
public sealed class StoreBottomPanel : BottomPanel
{
    /// <summary>Scene value: the store tab (carries a <see cref="Menus.HomeButton"/>).</summary>
    public RectTransform? Store { get; set; }

    public void ShowStore() => Show(store: 56f, equipments: 48f, home: 48f, active: 0);

    public override void ShowEquipments() => Show(store: 48f, equipments: 56f, home: 48f, active: 1);

    public override void ShowHome() => Show(store: 48f, equipments: 48f, home: 56f, active: 2);

    private void Show(float store, float equipments, float home, int active)
    {
        SetTab(Store, store, active == 0);
        SetTab(Equipaments, equipments, active == 1);
        SetTab(Home, home, active == 2);
    }
}
