using PinDuel.App;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Menus.Equipment;
using PinDuel.Menus.Shop;

namespace PinDuel.Menus;

// The equipment and store screens' content, and the two overlays of the collection (ball info, upgrade presentation).
public static partial class MenusBuilder
{
    static partial void BuildEquipments(MenusCanvas canvas, RectTransform content)
    {
        var root = canvas.Transform;
        // Above the bars, below the popups: the coin notice of an upgrade must show over the panel.
        var overlay = Ui.Stretched("EquipmentOverlay", root);
        canvas.Popups?.Transform.SetAsLastSibling();
        // The canvas meets the manager only when it wakes; the catalog is read from the manager directly.
        var balls = GameManager.Instance?.Catalog.Balls ?? [];
        _ = BallThumbnails.PaintAhead(balls.Select(b => b.Look), BallThumbnails.LargeSize);
        var panel = EquipmentViews.BuildPanel(content.Transform, overlay.Transform, balls);
        RectTransform.Of(panel.GameObject).Stretch(0, BottomBarHeight, 0, TopBarHeight);
        panel.MenusCanvas = canvas;
        canvas.EquipmentsPanel = panel;
        canvas.CardUpgradeAnim = EquipmentViews.BuildUpgradeAnim(overlay.Transform, panel.BallInfo!);
    }

    static partial void BuildStore(MenusCanvas canvas, RectTransform content)
    {
        var packs = GameManager.Instance?.Catalog.CoinsPacks ?? [];
        canvas.Store = StoreViews.BuildStore(content.Transform, packs);
        RectTransform.Of(canvas.Store.GameObject).Stretch(0, BottomBarHeight, 0, TopBarHeight);
        if (canvas.Popups is { } popups)
            StoreViews.AddPopupTemplates(popups);
    }
}
