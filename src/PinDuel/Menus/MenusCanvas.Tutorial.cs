using PinDuel.Engine.UI;
using PinDuel.Menus.Tutorial;
using PinDuel.Profile;
using static PinDuel.Menus.Tutorial.TutorialOverlay;

namespace PinDuel.Menus;

/// <summary>The menus tutorial's side of the canvas: it starts the check and carries out the presses it teaches.</summary>
public sealed partial class MenusCanvas : IMenusTutorialHost
{
    /// <summary>Scene value: the menus tutorial.</summary>
    public MenusTutorial? MenusTutorial { get; set; }

    partial void CheckMenusTutorial() => MenusTutorial?.StartCheck();

    /// <summary>The collection's card of the ball the tutorial upgrades.</summary>
    public RectTransform? CosmoCard => EquipmentsPanel?.CardOf(MenusTutorial.TutorialBallId)?.GetComponent<RectTransform>();

    /// <summary>The upgrade button of the ball's information panel.</summary>
    public RectTransform? CosmoUpgradeButton => EquipmentsPanel?.BallInfo?.UpgradeButton?.GetComponent<RectTransform>();

    private BallData? CosmoBall => Balls.FirstOrDefault(b => b.Id == MenusTutorial.TutorialBallId);

    bool IMenusTutorialHost.HasTarget(OverlayState state) => state switch
    {
        OverlayState.EquipamentsButton or OverlayState.NewEquipamentsButton => BottomPanel?.Equipaments is not null,
        OverlayState.ShowCardInfo => CosmoCard is not null && CosmoBall is not null,
        OverlayState.UpgradeButton => CosmoUpgradeButton is not null && CosmoBall is not null,
        OverlayState.Chest => HomePanel?.FreeChestIcon is not null && OpenChest is not null,
        _ => false,
    };

    void IMenusTutorialHost.AnimateFreeChest(bool play) => AnimateFreeChest(play);

    void IMenusTutorialHost.OpenFreeChest(bool firstChest) => OpenFreeChest(firstChest);

    void IMenusTutorialHost.EquipmentsButton() => EquipmentsButton();

    void IMenusTutorialHost.OpenCosmoBallInfo()
    {
        if (CosmoBall is { } ball)
        {
            EquipmentsPanel?.OpenBallInfo(ball);
        }
    }

    void IMenusTutorialHost.UpgradeCosmo()
    {
        if (CosmoBall is { } ball)
        {
            EquipmentsPanel?.UpgradeBall(ball);
        }
    }
}
