/*
 * Builds the store's object trees in code and wires them to the components that run them.
 * BuildStore puts the ball offers at the top of a scrolling content and a grid of coin packs at
 * its bottom, then hands the references to a Store. AddPopupTemplates registers the two popup
 * builders, which share BuyAndClose for their buttons. A component's references are assigned
 * before its object is activated, because Awake methods such as those of Store and CoinsButton
 * read them.
 */
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Menus.Equipment;
using PinDuel.Menus.Popups;
using PinDuel.Profile;

namespace PinDuel.Menus.Shop;

/// <summary>The look of the store: the ball shop's three offers above the coin packs, and the two purchase popups.</summary>
public static class StoreViews
{
    public static readonly Vector2 BallButtonSize = new(104, 128);
    // Short enough that the second row of packs ends above the free-coins button over the bottom bar.
    public static readonly Vector2 CoinsButtonSize = new(104, 190);
    /// <summary>
    /// The difference, 675 - 510 = 165 units, is what the ball shop adds to the content. A 128-unit
    /// card placed 30 below the section's top ends at 158, so a taller card needs a larger
    /// difference between Store's two constants.
    /// </summary>
    private const float BallsSectionHeight = Store.HeightWithBallShop - Store.HeightWithoutBallShop;

    /// <summary>The store screen filling <paramref name="parent"/>, for the packs of <paramref name="packs"/>.</summary>
    public static Store BuildStore(Transform parent, IReadOnlyList<CoinsPackData> packs)
    {
        var root = Ui.Stretched("Store", parent);
        // The tree stays inactive until the end because Store.Awake passes over null references:
        // with the buttons or content still unassigned, it would neither subscribe to the clicks
        // nor set the scroll height.
        root.GameObject.SetActive(false);

        var view = Ui.Rect("Scroll", root.Transform);
        view.Stretch();
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        view.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        view.GameObject.AddComponent<WheelScroll>();

        var content = Ui.Rect("Content", view.Transform);
        // The anchors span the parent's width and pin the top edge, so a SizeDelta X of 0 means
        // full width, and the height set later by Store.Awake moves just the bottom edge.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, Store.HeightWithBallShop);
        scroll.Content = content;

        // The ball shop sits at the top; the coins keep the bottom 510 units, so without the shop they fill the content.
        var balls = Ui.Rect("Balls", content.Transform);
        balls.AnchorMin = new Vector2(0, 1);
        balls.AnchorMax = new Vector2(1, 1);
        balls.Pivot = new Vector2(0.5f, 1);
        balls.SizeDelta = new Vector2(0, BallsSectionHeight);
        Header(balls.Transform, "balls_shop");
        var buttons = new BallButton[3];
        // Three cards of 104 take 312 of the 360 units, and the remaining 48 make four gaps of 12.
        // The cards start at x 12, 128 and 244, and the last ends at 348. The 360 is an assumed
        // width: on a wider parent the cards keep these offsets from the left.
        float gap = (360f - 3 * BallButtonSize.X) / 4;
        for (int i = 0; i < 3; i++)
        {
            // The slot number serves just the object's name here; the button's offer follows from
            // the Store property it is assigned to below.
            buttons[i] = BuildBallButton(balls.Transform, i + 1);
            UiStyle.Place(buttons[i], new Vector2(0, 1), new Vector2(0, 1), BallButtonSize, new Vector2(gap + i * (BallButtonSize.X + gap), -30));
        }

        var coins = Ui.Rect("Coins", content.Transform);
        coins.AnchorMin = Vector2.Zero;
        coins.AnchorMax = new Vector2(1, 0);
        coins.Pivot = new Vector2(0.5f, 0);
        coins.SizeDelta = new Vector2(0, Store.HeightWithoutBallShop);
        Header(coins.Transform, "coins_shop");

        // Added before the coin buttons because their click handlers capture it; its own
        // references follow after the loop.
        var store = root.GameObject.AddComponent<Store>();
        for (int i = 0; i < packs.Count; i++)
        {
            var button = BuildCoinsButton(coins.Transform, packs[i].Id, store);
            // Three on the first row, the rest centred below.
            int row = i / 3, col = i % 3;
            // With five packs, row 0 holds three cards with gaps of 12; row 1 holds min(3, 5 - 3)
            // = 2, so its gap is (360 - 208) / 3, about 50.7, and its cards start near x 50.7 and
            // 205.3. Rows are 190 + 24 = 214 apart: the second spans 244 to 434 below the top, and
            // a third would end at 648, past the section's 510.
            int inRow = Math.Min(3, packs.Count - row * 3);
            float rowGap = (360f - inRow * CoinsButtonSize.X) / (inRow + 1);
            UiStyle.Place(button, new Vector2(0, 1), new Vector2(0, 1), CoinsButtonSize,
                new Vector2(rowGap + col * (CoinsButtonSize.X + rowGap), -30 - row * (CoinsButtonSize.Y + 24)));
        }
        store.ScrollContent = content;
        store.Balls = balls;
        store.BallButton1 = buttons[0];
        store.BallButton2 = buttons[1];
        store.BallButton3 = buttons[2];
        root.GameObject.SetActive(true);
        return store;
    }

    public static BallButton BuildBallButton(Transform parent, int slot)
    {
        var (frame, face) = EquipmentViews.Framed("BallButton" + slot, parent, RarityStyle.Common, BallButtonSize);

        // Sorted and Empty are stretched over the same face, one for an offer and the other for
        // the sold-out text. Sorted is the one left visible at first, and the BallButton receives
        // both.
        var sorted = Ui.Stretched("Sorted", face.Transform);
        var batch = Ui.Rect("Ball", sorted.Transform).GameObject.AddComponent<BatchImage>();
        UiStyle.Place(batch, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(54, 54), new Vector2(0, -6));
        var name = UiStyle.Text("Name", sorted.Transform, "", 11f, UiStyle.TextColor, bold: true);
        name.BestFit = true;
        name.MinFontSize = 8f;
        UiStyle.Place(name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(94, 14), new Vector2(0, -61));
        var cards = EquipmentViews.BuildCardsBar(sorted.Transform, new Vector2(84, 15), 10f);
        UiStyle.Place(cards, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(84, 15), new Vector2(0, -78));
        var price = UiStyle.RoundedPanel("Price", sorted.Transform, UiStyle.Accent, 9f);
        price.RaycastTarget = false;
        UiStyle.Place(price, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(84, 24), new Vector2(0, 6));
        var gem = Icons.Gem("Gem", price.Transform, 16f);
        UiStyle.Place(gem, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 16), new Vector2(8, 0));
        var cost = UiStyle.Text("Cost", price.Transform, "", 14f, UiStyle.TextOnAccent, bold: true);
        cost.OutlineColor = null;
        cost.ShadowColor = null;
        cost.RectTransform.Stretch(22, 0, 0, 0);

        var empty = Ui.Stretched("Empty", face.Transform);
        var emptyIcon = UiStyle.Round("Slot", empty.Transform, new Color(1f, 1f, 1f, 0.07f), 54f);
        emptyIcon.RaycastTarget = false;
        UiStyle.Place(emptyIcon, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(54, 54), new Vector2(0, -6));
        var soldOut = UiStyle.LocalizedLabel("Label", empty.Transform, "shop_sold_out", 12f, UiStyle.TextDim, bold: true, upperCase: true);
        UiStyle.Place(soldOut, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(94, 16), new Vector2(0, -66));
        soldOut.BestFit = true;
        soldOut.MinFontSize = 7f;
        var later = UiStyle.LocalizedLabel("Hint", empty.Transform, "shop_come_back", 10f, UiStyle.TextDim);
        later.WordWrap = true;
        UiStyle.Place(later, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(94, 34), new Vector2(0, 6));
        empty.GameObject.SetActive(false);

        var button = frame.GameObject.AddComponent<Button>();
        button.PressScale = 0.95f;
        var ballButton = frame.GameObject.AddComponent<BallButton>();
        ballButton.Button = button;
        ballButton.Sorted = sorted.GameObject;
        ballButton.Empty = empty.GameObject;
        ballButton.Cards = cards;
        ballButton.NameLabel = name;
        ballButton.CostLabel = cost;
        ballButton.Batch = batch;
        ballButton.RarityFrame = frame;
        // The press goes to the BallButton, not straight to the store: Store.Awake listens to
        // BallButton.OnClick, whose arguments carry the ball, its cost and the shop ball id.
        button.OnClick += ballButton.Click;
        frame.GameObject.SetActive(true);
        return ballButton;
    }

    /// <summary>
    /// Builds one coin pack with blank labels and picture. CoinsButton.Awake looks the pack up by
    /// its id and fills them, or deactivates the object when the catalog has no such pack.
    /// </summary>
    public static CoinsButton BuildCoinsButton(Transform parent, int packId, Store store)
    {
        var (frame, face) = EquipmentViews.Framed("CoinsButton" + packId, parent, UiStyle.Accent.WithAlpha(0.85f), CoinsButtonSize);
        EquipmentViews.Glow(face, UiStyle.Accent.WithAlpha(0.25f), new Vector2(130, 120), -74);

        var title = UiStyle.Text("Title", face.Transform, "", 11f, UiStyle.TextColor, bold: true);
        title.WordWrap = true;
        title.BestFit = true;
        title.MinFontSize = 8f;
        UiStyle.Place(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(94, 30), new Vector2(0, -4));
        var picture = Ui.Rect("Picture", face.Transform).GameObject.AddComponent<BatchImage>();
        UiStyle.Place(picture, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(84, 84), new Vector2(0, -32));

        var prizeRow = Ui.Rect("Prize", face.Transform);
        UiStyle.Place(prizeRow, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(94, 24), new Vector2(0, -118));
        var coin = Icons.Coin("Coin", prizeRow.Transform, 17f);
        UiStyle.Place(coin, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(17, 17), new Vector2(6, 0));
        var prize = UiStyle.Text("Label", prizeRow.Transform, "", 16f, Icons.CoinColor, bold: true);
        prize.RectTransform.Stretch(24, 0, 0, 0);

        var buy = UiStyle.RoundedPanel("Buy", face.Transform, UiStyle.Accent, 10f);
        buy.RaycastTarget = false;
        UiStyle.Place(buy, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(88, 30), new Vector2(0, 8));
        var gem = Icons.Gem("Gem", buy.Transform, 18f);
        UiStyle.Place(gem, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 18), new Vector2(9, 0));
        var cost = UiStyle.Text("Cost", buy.Transform, "", 15f, UiStyle.TextOnAccent, bold: true);
        cost.OutlineColor = null;
        cost.ShadowColor = null;
        cost.RectTransform.Stretch(26, 0, 0, 0);

        var button = frame.GameObject.AddComponent<Button>();
        button.PressScale = 0.95f;
        // Captures the id rather than the pack, so Store.ButtonCoinsClick looks it up at each
        // press and raises no event for an id the catalog does not have.
        button.OnClick += () => store.ButtonCoinsClick(packId);
        var coinsButton = frame.GameObject.AddComponent<CoinsButton>();
        // Must be set before activation: the field defaults to 0, and Awake would look up pack 0
        // instead of this one.
        coinsButton.Id = packId;
        coinsButton.CostLabel = cost;
        coinsButton.PrizeLabel = prize;
        coinsButton.TitleLabel = title;
        coinsButton.Batch = picture;
        frame.GameObject.SetActive(true);
        return coinsButton;
    }

    /// <summary>Adds the store's popups to a popups controller's templates.</summary>
    public static void AddPopupTemplates(PopupsController popups)
    {
        // Passes the build methods themselves, which fit because each needs just a parent and
        // returns the finished popup. A second call on the same controller would add both
        // templates again.
        popups.Templates.Add(PopupTemplate.Of(BuildCoinsPopup));
        popups.Templates.Add(PopupTemplate.Of(BuildBallPopup));
    }

    public static CoinsPopup BuildCoinsPopup(Transform parent)
    {
        var (root, card) = PopupViews.Card<CoinsPopup>("CoinsPopup", parent, 290f, out var popup);
        var glow = UiStyle.Round("Glow", card.Transform, UiStyle.Accent.WithAlpha(0.35f), 150f, UiSprites.Glow);
        glow.RaycastTarget = false;
        UiStyle.Place(glow, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, -112));
        var picture = Ui.Rect("Picture", card.Transform).GameObject.AddComponent<BatchImage>();
        UiStyle.Place(picture, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(0, -112));

        var amountRow = Ui.Rect("Amount", card.Transform);
        UiStyle.Place(amountRow, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(200, 34), new Vector2(0, -188));
        var coin = Icons.Coin("Coin", amountRow.Transform, 26f);
        UiStyle.Place(coin, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(26, 26), new Vector2(-58, 0));
        var amount = UiStyle.Text("Label", amountRow.Transform, "", 26f, Icons.CoinColor, bold: true);
        amount.RectTransform.Stretch(40, 0, 0, 0);

        // The returned label is the caption of the buy button, so CoinsPopup.Fill writes the price
        // onto the button itself.
        var caption = BuyAndClose(card, popup);
        popup.CoinsAmount = amount;
        popup.CoinsCost = caption;
        popup.Picture = picture;
        root.SetActive(true);
        return popup;
    }

    public static BallPopup BuildBallPopup(Transform parent)
    {
        var (root, card) = PopupViews.Card<BallPopup>("BallPopup", parent, 312f, out var popup);
        // The ring is 128 wide and the picture 108 around the same centre, which leaves 10 units
        // on each side.
        var frame = UiStyle.Round("Frame", card.Transform, RarityStyle.Common, 128f, UiSprites.ThinRing);
        frame.RaycastTarget = false;
        UiStyle.Place(frame, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(128, 128), new Vector2(0, -114));
        var thumb = Ui.Rect("Thumb", card.Transform).GameObject.AddComponent<RawImage>();
        UiStyle.Place(thumb, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(108, 108), new Vector2(0, -114));
        var hint = UiStyle.LocalizedLabel("Hint", card.Transform, "shop_one_card", 13f, UiStyle.TextDim, bold: true);
        UiStyle.Place(hint, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(260, 18), new Vector2(0, -190));
        var cards = EquipmentViews.BuildCardsBar(card.Transform, new Vector2(200, 22), 13f);
        UiStyle.Place(cards, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(200, 22), new Vector2(0, -214));

        var caption = BuyAndClose(card, popup);
        popup.Cards = cards;
        popup.CostLabel = caption;
        popup.Thumb = thumb;
        popup.RarityFrame = frame;
        root.SetActive(true);
        return popup;
    }

    // The gem-priced buy button (option 1) at the bottom and the close button (decline) in the corner; returns the price label.
    private static Label BuyAndClose(Image card, Popup popup)
    {
        var buy = UiStyle.Button("Buy", card.Transform, new Vector2(170, 46), UiStyle.Accent, "", UiStyle.TextOnAccent, 20f);
        UiStyle.Place(buy, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(170, 46), new Vector2(0, 20));
        buy.OnClick += () => popup.Option(1);
        // The caption is created empty and fetched by child name. The lookup needs a child called
        // "Label" that carries a Label component; without it, building either popup fails with a
        // null reference.
        var caption = buy.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
        caption.RectTransform.Stretch(34, 0, 0, 0);
        var gem = Icons.Gem("Gem", buy.Transform, 22f);
        UiStyle.Place(gem, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 22), new Vector2(36, 0));
        var close = Icons.CloseButton("Close", card.Transform, 30f);
        UiStyle.Place(close, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(-14, -14));
        close.OnClick += popup.Decline;
        return caption;
    }

    private static void Header(Transform parent, string key)
    {
        var label = UiStyle.LocalizedLabel("Header", parent, key, 16f, UiStyle.Accent, bold: true, upperCase: true);
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent, so -24 makes the label 24 units narrower: 336 of 360, with
        // 12 on each side. Its top is 2 units down and it is 24 high, so it ends at 26, 4 units
        // above the cards that start at 30.
        rt.SizeDelta = new Vector2(-24, 24);
        rt.AnchoredPosition = new Vector2(0, -2);
    }
}
