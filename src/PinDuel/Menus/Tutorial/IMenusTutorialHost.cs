using static PinDuel.Menus.Tutorial.TutorialOverlay;

namespace PinDuel.Menus.Tutorial;

/// <summary>What the menus tutorial asks of the menus canvas: the controls it points at and what their presses do.</summary>
public interface IMenusTutorialHost
{
    /// <summary>The menus have the control this step lights, and what its press does.</summary>
    bool HasTarget(OverlayState state);

    void AnimateFreeChest(bool play);

    void OpenFreeChest(bool firstChest);

    void EquipmentsButton();

    void OpenCosmoBallInfo();

    void UpgradeCosmo();
}
