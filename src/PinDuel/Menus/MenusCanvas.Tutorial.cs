using PinDuel.Menus.Tutorial;
using static PinDuel.Menus.Tutorial.TutorialOverlay;

namespace PinDuel.Menus;

/// <summary>The menus tutorial's side of the canvas: it starts the check and carries out the presses it teaches.</summary>
public sealed partial class MenusCanvas : IMenusTutorialHost
{
    /// <summary>Scene value: the menus tutorial.</summary>
    public MenusTutorial? MenusTutorial { get; set; }

    partial void CheckMenusTutorial() => MenusTutorial?.StartCheck();

    bool IMenusTutorialHost.HasTarget(OverlayState state) => state switch
    {
        OverlayState.EquipamentsButton or OverlayState.NewEquipamentsButton => BottomPanel?.Equipaments is not null,
        // The chest area, the collection's cards and the ball's upgrade are wired here once the menus have them.
        _ => false,
    };

    void IMenusTutorialHost.AnimateFreeChest(bool play) => HomePanel?.AnimateFreeChest(play);

    void IMenusTutorialHost.OpenFreeChest(bool firstChest)
    {
    }

    void IMenusTutorialHost.EquipmentsButton() => EquipmentsButton();

    void IMenusTutorialHost.OpenCosmoBallInfo()
    {
    }

    void IMenusTutorialHost.UpgradeCosmo()
    {
    }
}
