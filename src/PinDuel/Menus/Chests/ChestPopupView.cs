/*
 * Lays out the chest popup and wires it to a ChestPopup component. Build makes the picture area,
 * three alternative action groups and a close button, then hands the groups and labels to the
 * popup, which shows the group that fits the slot's state and writes the times and cost. The
 * picture, glow and stars are not set by the popup itself but by a handler on its OnFill event, so
 * they stay blank until Fill is called. Group and Bottom keep the action groups aligned at the
 * foot of the card.
 */
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Menus.Popups;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>The look of the chest popup: the chest in its colours, its rarity and the one action it offers now.</summary>
public static class ChestPopupView
{
    public static ChestPopup Build(Transform parent)
    {
        var (root, card) = PopupViews.Card<ChestPopup>("ChestPopup", parent, 330f, out var popup);
        var glow = Ui.Image("Glow", card.Transform, Color.White);
        glow.Texture = UiSprites.Glow;
        glow.RaycastTarget = false;
        UiStyle.Place(glow, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(230, 190), new Vector2(0, -128));
        var picture = Ui.Rect("Chest", card.Transform).GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        UiStyle.Place(picture, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(156, 130), new Vector2(0, -125));
        var stars = UiStyle.Text("Stars", card.Transform, "", 18f, UiStyle.Accent, bold: true);
        UiStyle.Place(stars, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(200, 22), new Vector2(0, -202));
        // Subscribed before the popup is returned, so the caller's first Fill already reaches it.
        popup.OnFill += rarity =>
        {
            // Tint looks at the rarity for any type other than Free and Victory, so Slot1 gives
            // the right colour for all slots.
            var tint = ChestColors.Tint(ChestType.Slot1, rarity);
            picture.Texture = ChestArt.Chest(tint, false);
            glow.Color = tint.WithAlpha(0.5f);
            // The clamp keeps the count between one and three stars, whatever number the rarity
            // has.
            stars.Text = new string('★', Math.Clamp((int)rarity, 1, 3));
            stars.Color = Color.Lerp(tint, Color.White, 0.35f);
        };

        var start = Group(card, "StartUnlock", Localization.LocalizationKeys.ChestWaitTime, out var startTime);
        var startButton = UiStyle.AccentButton("Button", start.Transform, new Vector2(190, 46), Localization.LocalizationKeys.ChestStartUnlock, 17f);
        UiStyle.Place(startButton, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(190, 46), Vector2.Zero);
        // All three action buttons answer with option 1, so the answer alone does not tell which
        // was pressed. That works because the popup shows at most one group at a time, chosen by
        // the slot's state.
        startButton.OnClick += () => popup.Option(1);

        var openNow = Group(card, "OpenNow", Localization.LocalizationKeys.ChestTimeLeft, out var openTime);
        // Wider than the other two: the caption shares the button with the gem price.
        var nowButton = UiStyle.Button("Button", openNow.Transform, new Vector2(240, 46), Icons.GemColor, "", UiStyle.TextOnAccent, 17f);
        UiStyle.Place(nowButton, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(240, 46), Vector2.Zero);
        // Found by the child name "Label"; if the button names its caption otherwise, this throws
        // while the popup is being built.
        var nowCaption = nowButton.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
        nowCaption.Align = HorizontalAlign.Left;
        // The right inset of 76 keeps the caption off the price: the pill is 64 wide and sits 8
        // from the edge, which leaves a gap of 4. Of the button's 240, the caption gets 150.
        nowCaption.RectTransform.Stretch(14, 0, 76, 0);
        // Longer translations shrink to fit those 150, down to size 11.
        nowCaption.BestFit = true;
        nowCaption.MinFontSize = 11f;
        var localized = nowCaption.GameObject.AddComponent<Localization.LocalizedText>();
        localized.Key = Localization.LocalizationKeys.OpenNow;
        localized.UpperCase = true;
        var pill = UiStyle.RoundedPanel("Cost", nowButton.Transform, new Color(0.02f, 0.2f, 0.22f, 0.9f), 12f);
        // Lets a press on the price go through to the button beneath it.
        pill.RaycastTarget = false;
        UiStyle.Place(pill, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(64, 30), new Vector2(-8, 0));
        var gem = Icons.Gem("Gem", pill.Transform, 18f);
        UiStyle.Place(gem, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 18), new Vector2(6, 0));
        var cost = UiStyle.Text("Label", pill.Transform, "", 16f, UiStyle.TextColor, bold: true);
        // The left inset of 24 clears the gem, which starts at 6 and is 18 wide.
        cost.RectTransform.Stretch(24, 0, 4, 0);
        nowButton.OnClick += () => popup.Option(1);

        var open = Ui.Rect("Open", card.Transform);
        // Only as tall as its button, since a ready chest has no time to show. The margin matches
        // the one in Group, so the button stays at the same height from one state to the next.
        Bottom(open, 46f, 22f);
        var openButton = UiStyle.AccentButton("Button", open.Transform, new Vector2(190, 46), Localization.LocalizationKeys.Open, 18f);
        UiStyle.Place(openButton, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(190, 46), Vector2.Zero);
        openButton.OnClick += () => popup.Option(1);

        var close = Icons.CloseButton("Close", card.Transform, 30f);
        UiStyle.Place(close, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(-14, -14));
        close.OnClick += popup.Decline;

        // The popup skips references that are null, so a group or label left out here would simply
        // never change.
        popup.StartUnlock = start.GameObject;
        popup.StartTime = startTime;
        popup.OpenNow = openNow.GameObject;
        popup.OpenTime = openTime;
        popup.CostLabel = cost;
        popup.OpenButton = open.GameObject;
        // All groups start hidden, and the root is switched on only after that. Fill then
        // refreshes from the slot's state and turns on the matching group; an empty slot shows
        // none.
        start.GameObject.SetActive(false);
        openNow.GameObject.SetActive(false);
        open.GameObject.SetActive(false);
        root.SetActive(true);
        return popup;
    }

    // A caption with a time under it, and room for a button below.
    private static RectTransform Group(Image card, string name, string captionKey, out Label time)
    {
        var group = Ui.Rect(name, card.Transform);
        // The height of 92 holds the caption (18), the time (24) and a button (46), with 4 to
        // spare between time and button.
        Bottom(group, 92f, 22f);
        var caption = UiStyle.LocalizedLabel("Caption", group.Transform, captionKey, 13f, UiStyle.TextDim);
        UiStyle.Place(caption, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(220, 18), new Vector2(0, 0));
        time = UiStyle.Text("Time", group.Transform, "", 20f, UiStyle.TextColor, bold: true);
        UiStyle.Place(time, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(220, 24), new Vector2(0, -18));
        return group;
    }

    /// <summary>
    /// Anchors the rect across the card's bottom edge. The width is given relative to the card, so
    /// -24 leaves 12 on each side, and with the pivot at the bottom the margin is the gap
    /// underneath.
    /// </summary>
    private static void Bottom(RectTransform rt, float height, float margin)
    {
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(-24, height);
        rt.AnchoredPosition = new Vector2(0, margin);
    }
}
