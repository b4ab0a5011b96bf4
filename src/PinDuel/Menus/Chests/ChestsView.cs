/*
 * Builds the widgets of the chest area in code and wires them into a Chests component. Build lays
 * out two large cards through BigCard and four slots through SlotCard, handing each button, label
 * and icon to Chests while the root is still inactive, and activates the root last. The builder
 * keeps no reference to what it creates; afterwards Chests drives the large cards, and each slot's
 * OnRefresh event calls Follow to repaint its picture, rim and stars. Picture, Pill, Top and
 * Bottom are shared layout helpers.
 */
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>Builds the home screen's chest area: free and victory chest cards above four slot cards.</summary>
public static class ChestsView
{
    public const float Width = 340f;
    /// <summary>
    /// Holds a card row of 104 and a slot row of 118, which leaves a gap of 10 between them.
    /// Changing one of the heights changes that gap, as the rows are placed from the top and bottom
    /// edges.
    /// </summary>
    public const float Height = 232f;
    private const float CardHeight = 104f;
    private const float SlotWidth = 80f;
    private const float SlotHeight = 118f;

    private static readonly Color Card = new(0.1f, 0.14f, 0.26f, 0.92f);

    /// <summary>The chest area, <see cref="Width"/> × <see cref="Height"/>, centred in its parent.</summary>
    public static Chests Build(Transform parent)
    {
        var root = Ui.Rect("Chests", parent);
        // Kept inactive while it is filled, because Chests.Awake reads the buttons, slots and
        // icons once. Were it active from the start, Awake could run before they are assigned and
        // no click would be attached.
        root.GameObject.SetActive(false);
        root.SizeDelta = new Vector2(Width, Height);
        var chests = root.GameObject.AddComponent<Chests>();

        // The cards are 168 wide with centres at x = -86 and 86, so they span -170 to -2 and 2 to
        // 170, with a gap of 4. Their centre height is 116 - 52 = 64.
        var freeCard = BigCard(root, "FreeChest", new Vector2(-(Width / 4 + 1), Height / 2 - CardHeight / 2), Localization.LocalizationKeys.FreeChest,
            ChestArt.Chest(ChestType.Free, ChestSlotRarity.None), out var freeIcon);
        // The text stays empty here; Chests.UpdateChests writes the countdown or the word for
        // open.
        var freeLabel = Pill(freeCard.Transform, "Timer", UiStyle.Panel, new Vector2(110, 24), new Vector2(0, 12), 14f);
        chests.FreeChestButton = freeCard;
        chests.FreeChestLabel = freeLabel;
        chests.FreeChestIcon = freeIcon;

        var victoryCard = BigCard(root, "VictoryChest", new Vector2(Width / 4 + 1, Height / 2 - CardHeight / 2), Localization.LocalizationKeys.VictoryChest,
            ChestArt.Chest(ChestType.Victory, ChestSlotRarity.None), out var victoryIcon);
        var openLabel = Pill(victoryCard.Transform, "Open", UiStyle.Accent, new Vector2(110, 24), new Vector2(0, 12), 14f);
        openLabel.Color = UiStyle.TextOnAccent;
        openLabel.OutlineColor = null;
        // This label's wording is fixed, so a localization key supplies it and Chests only shows
        // or hides it.
        openLabel.GameObject.AddComponent<Localization.LocalizedText>().Key = Localization.LocalizationKeys.Open;
        var bar = VictoryBar.Create(victoryCard.Transform, Profile.Chests.VictoriesForChest);
        // The width follows the number of victories needed: 11 units for each and 28 on top, so a
        // changed goal resizes the bar without edits here.
        UiStyle.Place(bar, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(Profile.Chests.VictoriesForChest * 11 + 28, 28), new Vector2(0, 6));
        chests.VictoryChestButton = victoryCard;
        chests.VictoryChestLabel = openLabel;
        // Pill returns the label, not the panel around it, so the panel is reached as the parent.
        // Chests must hide it too, or an empty coloured pill would remain behind the bar.
        chests.VictoryOpenFace = openLabel.Transform.Parent!.GameObject;
        chests.VictoryBar = bar;
        chests.VictoryChestIcon = victoryIcon;

        // Four slots of 80 and three gaps of 6 make 338, just inside the width of 340. The 6
        // appears again in the x formula and must match.
        var total = 4 * SlotWidth + 3 * 6;
        for (var i = 1; i <= 4; i++)
        {
            // Gives the centres -129, -43, 43 and 129 for slots 1 to 4, each 86 after the last.
            var x = -total / 2 + SlotWidth / 2 + (i - 1) * (SlotWidth + 6);
            var slot = SlotCard(root.Transform, i, new Vector2(x, -Height / 2 + SlotHeight / 2), out var icon);
            // Both setters take the number from 1 to 4 here; SetSlot subtracts 1 for its own array
            // and SetSlotIcon adds 1 to skip the free and victory icons.
            chests.SetSlot(i, slot);
            chests.SetSlotIcon(i, icon);
        }
        // Must stay after all the assignments above, since activation lets Awake run with
        // everything in place.
        root.GameObject.SetActive(true);
        return chests;
    }

    private static Button BigCard(RectTransform root, string name, Vector2 position, string titleKey, Engine.Rendering.Texture2D picture,
        out RectTransform icon)
    {
        var size = new Vector2(Width / 2 - 2, CardHeight);
        var face = UiStyle.RoundedPanel(name, root.Transform, Card, 14f);
        UiStyle.Place(face, new Vector2(0.5f, 0.5f), size, position);
        var button = face.GameObject.AddComponent<Button>();
        button.PressScale = 0.96f;
        // White as the disabled tint keeps the card's colours while its chest is not ready, which
        // is the state it spends its waiting time in.
        button.DisabledColor = Color.White;
        var title = UiStyle.LocalizedLabel("Title", face.Transform, titleKey, 12f, UiStyle.TextDim, bold: true, upperCase: true);
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.SizeDelta = new Vector2(0, 18);
        title.RectTransform.AnchoredPosition = new Vector2(0, -5);
        icon = Picture(face.Transform, picture, new Vector2(80, 67), new Vector2(0, 9));
        return button;
    }

    private static ChestSlot SlotCard(Transform parent, int id, Vector2 position, out RectTransform iconRect)
    {
        // A thin rim in the chest's colour around a dark card.
        var face = UiStyle.RoundedPanel("Slot" + id, parent, new Color(1, 1, 1, 0.12f), 12f);
        UiStyle.Place(face, new Vector2(0.5f, 0.5f), new Vector2(SlotWidth, SlotHeight), position);
        // The face itself is the rim: the inner panel covers all but 3 units at each edge, so
        // recolouring the face in Follow changes only what shows around it.
        var frame = face;
        var inner = UiStyle.RoundedPanel("Inner", face.Transform, Card, 10f);
        // Decoration on top of the face ignores touches, so they reach the button that sits on the
        // face.
        inner.RaycastTarget = false;
        inner.RectTransform.Stretch(3, 3, 3, 3);
        var innerShine = Ui.Image("Shine", inner.Transform, new Color(1, 1, 1, 0.06f));
        innerShine.Texture = UiSprites.Glow;
        innerShine.RaycastTarget = false;
        UiStyle.Place(innerShine, new Vector2(0.5f, 0.6f), new Vector2(110, 90), Vector2.Zero);
        var button = face.GameObject.AddComponent<Button>();
        button.PressScale = 0.95f;
        var slot = face.GameObject.AddComponent<ChestSlot>();
        slot.ID = id;
        // The button only informs the slot; Chests listens to the slot's own OnClick event, which
        // passes the slot along.
        button.OnClick += slot.Click;

        // A placeholder picture until the first OnRefresh, when Follow sets the one for the slot's
        // real state.
        iconRect = Picture(face.Transform, ChestArt.Chest(ChestType.Slot1, ChestSlotRarity.Common), new Vector2(64, 54), new Vector2(0, 12));
        var icon = iconRect.GameObject.GetComponent<RawImage>()!;
        var stars = UiStyle.Text("Stars", face.Transform, "", 11f, UiStyle.Accent, bold: true);
        Top(stars.RectTransform, 14f, 5f);

        // Empty, Unlock, Opening and Open are full-size layers over the same card, handed to the
        // slot below as its four faces.
        var empty = Ui.Stretched("Empty", face.Transform);
        var emptyText = UiStyle.LocalizedLabel("Label", empty.Transform, Localization.LocalizationKeys.SlotEmpty, 10f, UiStyle.TextDim);
        emptyText.WordWrap = true;
        Bottom(emptyText.RectTransform, 28f, 6f);

        var unlock = Ui.Stretched("Unlock", face.Transform);
        var unlockText = UiStyle.LocalizedLabel("Label", unlock.Transform, Localization.LocalizationKeys.TapToUnlock, 10f, UiStyle.TextColor, bold: true);
        unlockText.WordWrap = true;
        Bottom(unlockText.RectTransform, 28f, 5f);

        var opening = Ui.Stretched("Opening", face.Transform);
        var timer = UiStyle.Text("Timer", opening.Transform, "", 13f, UiStyle.TextColor, bold: true);
        // Occupies 27 to 43 from the bottom, between the cost pill, which ends at 25, and the
        // icon, which starts at 44.
        Bottom(timer.RectTransform, 16f, 27f);
        var costPill = UiStyle.RoundedPanel("CostPill", opening.Transform, new Color(0.05f, 0.3f, 0.32f, 0.95f), 9f);
        costPill.RaycastTarget = false;
        UiStyle.Place(costPill, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(60, 20), new Vector2(0, 5));
        var gem = Icons.Gem("Gem", costPill.Transform, 15f);
        UiStyle.Place(gem, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(15, 15), new Vector2(4, 0));
        var cost = UiStyle.Text("Cost", costPill.Transform, "", 12f, UiStyle.TextColor, bold: true);
        // The inset of 20 keeps the number clear of the gem, which ends at 4 + 15 = 19.
        cost.RectTransform.Stretch(20, 0, 0, 0);

        var open = Ui.Stretched("Open", face.Transform);
        var rays = Ui.Rect("Rays", open.Transform).GameObject.AddComponent<Image>();
        rays.Texture = UiSprites.Rays;
        rays.Color = UiStyle.Accent.WithAlpha(0.55f);
        rays.RaycastTarget = false;
        UiStyle.Place(rays, new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, 12));
        rays.Transform.SetAsFirstSibling();
        // One turn in 12 seconds, 30 degrees a second. Linear easing keeps the speed even, where
        // another ease would slow down or jerk at each new turn.
        Tweens.SpinZ(rays.Transform, 360f, 12f).SetEase(Ease.Linear).SetLoops(-1);
        var openPill = UiStyle.RoundedPanel("OpenPill", open.Transform, UiStyle.Accent, 9f);
        openPill.RaycastTarget = false;
        UiStyle.Place(openPill, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(66, 22), new Vector2(0, 6));
        var openText = UiStyle.LocalizedLabel("Label", openPill.Transform, Localization.LocalizationKeys.Open, 12f, UiStyle.TextOnAccent, bold: true, upperCase: true);
        openText.OutlineColor = null;
        // The order of these two calls matters: the open layer goes to the back, then the dark
        // card goes behind it. The result is card, rays, icon, so the rays shine from behind the
        // chest and are not hidden by the card.
        open.Transform.SetAsFirstSibling();
        inner.Transform.SetAsFirstSibling();

        slot.EmptyFace = empty.GameObject;
        slot.UnlockFace = unlock.GameObject;
        slot.OpeningFace = opening.GameObject;
        slot.OpenFace = open.GameObject;
        slot.Timer = timer;
        slot.Cost = cost;
        // The handler captures this card's icon, rim and stars, so Follow needs no lookup and each
        // slot repaints only its own widgets.
        slot.OnRefresh += s => Follow(s, icon, frame, stars);
        return slot;
    }

    // The picture, frame and stars follow the chest in the slot.
    private static void Follow(ChestSlot slot, RawImage icon, Image frame, Label stars)
    {
        var state = slot.State;
        bool empty = state.EnumState == ChestSlotEnum.Empty;
        // Slot1 stands for all four slots here, so the colour depends on the rarity and not on
        // which slot holds the chest.
        var tint = ChestColors.Tint(ChestType.Slot1, state.Rarity);
        var picture = empty ? ChestArt.Chest(new Color(0.3f, 0.36f, 0.5f, 1f), false) : ChestArt.Chest(tint, state.EnumState == ChestSlotEnum.Openable);
        if (icon.Texture != picture)
            icon.Texture = picture;
        // This dims the image's own colour, while the pulse in Chests changes the FadeGroup on the
        // same object, so neither overwrites the other.
        icon.Color = empty ? new Color(1, 1, 1, 0.35f) : Color.White;
        frame.Color = empty ? new Color(1, 1, 1, 0.1f) : tint;
        // A chest has one to three stars: a rarity value of 0 is raised to 1 and anything above 3
        // is cut to 3. Only an empty slot shows none.
        var starText = empty ? "" : new string('★', Math.Clamp((int)state.Rarity, 1, 3));
        if (stars.Text != starText)
            stars.Text = starText;
        // Moves each channel 35 percent of the way to white so the stars stand out from the rim;
        // 0.2 becomes 0.2 + 0.8 × 0.35 = 0.48.
        stars.Color = Color.Lerp(tint, Color.White, 0.35f);
    }

    private static RectTransform Picture(Transform parent, Engine.Rendering.Texture2D texture, Vector2 size, Vector2 offset)
    {
        var holder = Ui.Rect("Icon", parent);
        // The fade group is added here so that Chests.Awake finds it on the icon and need not add
        // one.
        UiStyle.Place(holder.GameObject.AddComponent<FadeGroup>(), new Vector2(0.5f, 0.5f), size, offset);
        var image = holder.GameObject.AddComponent<RawImage>();
        image.Texture = texture;
        image.RaycastTarget = false;
        return holder;
    }

    private static Label Pill(Transform parent, string name, Color color, Vector2 size, Vector2 bottomOffset, float fontSize)
    {
        // A radius of half the height gives fully round ends, 12 for a pill 24 high.
        var pill = UiStyle.RoundedPanel(name + "Pill", parent, color, size.Y / 2);
        pill.RaycastTarget = false;
        // Only the Y of bottomOffset is used, less 6: an offset of 12 puts the pill 6 above the
        // card's edge, and X has no effect.
        UiStyle.Place(pill, new Vector2(0.5f, 0), new Vector2(0.5f, 0), size, new Vector2(0, bottomOffset.Y - 6));
        return UiStyle.Text(name, pill.Transform, "", fontSize, UiStyle.TextColor, bold: true);
    }

    private static void Top(RectTransform rt, float height, float margin)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // With the anchors at both sides, a negative width is an inset: -6 leaves 74 of a slot's
        // 80, centred. The pivot at the top makes the margin count down from the edge.
        rt.SizeDelta = new Vector2(-6, height);
        rt.AnchoredPosition = new Vector2(0, -margin);
    }

    private static void Bottom(RectTransform rt, float height, float margin)
    {
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        // The same scheme from the lower edge, with 72 of 80 left for text; here a positive margin
        // moves the box up.
        rt.SizeDelta = new Vector2(-8, height);
        rt.AnchoredPosition = new Vector2(0, margin);
    }
}
