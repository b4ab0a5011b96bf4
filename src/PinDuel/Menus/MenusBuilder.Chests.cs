/*
 * Fills two of the hooks that Build calls and hands the resulting transforms to the canvas.
 * BuildChestView needs the popup controller to exist, because it adds a template to it and then
 * puts it back on top; BuildChestArea needs the home panel, and records the places where a chest
 * can be shown. The looks are left to OpenChestView, ChestPopupView and ChestsView.
 */
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus.Popups;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>Builds the chest area on the home panel, the chest popup, the flying chest and the chest-opening view.</summary>
public static partial class MenusBuilder
{
    static partial void BuildChestView(MenusCanvas canvas, RectTransform content)
    {
        var parts = OpenChestView.Build(content.Transform);
        canvas.OpenChest = parts.OpenChest;
        canvas.OpenChestRawImage = parts.Picture;
        canvas.Popups?.Templates.Add(PopupTemplate.Of(ChestPopupView.Build));

        // The flying chest goes over everything but the popups.
        var root = canvas.Transform;
        var flight = Ui.Rect("ChestSlotAnimation", root);
        flight.SizeDelta = new Vector2(64, 54);
        var image = flight.GameObject.AddComponent<RawImage>();
        image.Texture = ChestArt.Chest(ChestColors.Common, false);
        image.RaycastTarget = false;
        image.Enabled = false;
        // The animation component goes on the canvas object, not on this node, so switching the
        // node off does not switch off the code that drives it.
        flight.GameObject.SetActive(false);
        var animation = canvas.GameObject.AddComponent<ChestSlotAnimation>();
        animation.ChestNode = flight.Transform;
        canvas.ChestSlotAnimation = animation;
        canvas.GameObject.AddComponent<ChestPayoutGuard>().Canvas = canvas;
        canvas.Popups?.Transform.SetAsLastSibling();
    }

    static partial void BuildChestArea(MenusCanvas canvas, RectTransform area)
    {
        var chests = ChestsView.Build(area.Transform);
        canvas.HomePanel!.Chests = chests;
        canvas.HomePanel.FreeChestIcon = chests.FreeChestIcon;
        canvas.FreeChestPositionTransform = chests.FreeChestIcon;
        canvas.VictoryChestPositionTransform = chests.VictoryChestIcon;
        // Slots are numbered from 1 and the array from 0, so slot 4 goes to index 3.
        for (var i = 1; i <= 4; i++)
            canvas.SlotChestPositionTransforms[i - 1] = chests.Slot(i)!.GetComponent<RectTransform>();
    }
}
