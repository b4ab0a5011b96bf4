/*
 * Puts a full-screen spotlight image on the canvas root, with a press button inside it, and gives
 * MenusTutorial the overlay to drive. Build calls this after the last reordering of the popups, so
 * the overlay is a later sibling and draws over them too.
 */
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;
using PinDuel.Menus.Tutorial;
using static PinDuel.Menus.Tutorial.TutorialOverlay;

namespace PinDuel.Menus;

public static partial class MenusBuilder
{
    /// <summary>The spotlight over every screen, its press button, the per-step targets and the tutorial that runs them.</summary>
    static partial void BuildTutorial(MenusCanvas canvas, Transform root)
    {
        // The shader has to be registered before the material below asks for it by name.
        TutorialOverlay.RegisterShader();
        var image = Ui.Image("TutorialOverlay", root, Color.White);
        image.RectTransform.Stretch();
        // A full-screen image that took raycasts would swallow the presses meant for the screens
        // under it.
        image.RaycastTarget = false;
        image.Material = new Material(ShaderName, "spotlight");
        image.GameObject.SetActive(false);

        // Invisible: the light shows where to press.
        var press = Ui.Image("PressButton", image.Transform, new Color(1f, 1f, 1f, 0f));
        var button = press.GameObject.AddComponent<Button>();
        // A scale of 1 leaves the button unchanged while it is pressed.
        button.PressScale = 1f;

        var overlay = image.GameObject.AddComponent<TutorialOverlay>();
        overlay.Button = button;
        // Each findRect is a lambda, so it reads the canvas when it is called, not now; a card
        // that does not exist yet can still be found later. The two equipment states differ only
        // in which bottom bar's tab they light.
        overlay.Targets =
        [
            new(OverlayState.Hide, new OverlayTarget { show = false, radius = 1f, fade = 0.01f }),
            new(OverlayState.Chest, new OverlayTarget { show = true, radius = 0.1f, fade = 0.03f, findRect = () => canvas.HomePanel?.FreeChestIcon }),
            new(OverlayState.Arrow, new OverlayTarget { show = true, radius = 0.12f, fade = 0.03f }),
            new(OverlayState.EquipamentsButton, new OverlayTarget { show = true, radius = 0.07f, fade = 0.02f, findRect = () => canvas.PlainBottomPanel?.Equipaments }),
            new(OverlayState.NewEquipamentsButton, new OverlayTarget { show = true, radius = 0.07f, fade = 0.02f, findRect = () => canvas.StoreBottomPanel?.Equipaments }),
            new(OverlayState.ShowCardInfo, new OverlayTarget { show = true, radius = 0.12f, fade = 0.03f, findRect = () => canvas.CosmoCard }),
            new(OverlayState.UpgradeButton, new OverlayTarget { show = true, radius = 0.12f, fade = 0.03f, findRect = () => canvas.CosmoUpgradeButton }),
        ];
        image.GameObject.SetActive(true);

        var tutorial = image.GameObject.AddComponent<MenusTutorial>();
        tutorial.MenusCanvas = canvas;
        tutorial.TutorialOverlay = overlay;
        canvas.MenusTutorial = tutorial;
    }
}
