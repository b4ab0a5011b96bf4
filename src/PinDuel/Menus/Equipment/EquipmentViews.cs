/*
 * Builds the object trees of the equipment screen and connects them to the components that run
 * them. BuildPanel lays out one BuildCard result per ball and adds the panel from BuildBallInfo;
 * BuildUpgradeAnim is a separate call and takes a BallInfo, from which the animation reads its
 * ball. The larger builders share an order: keep the root inactive, add children, attach the
 * component, set its references, then activate, so that code run on waking finds them set. Child
 * order matters too: later children draw over earlier ones, and some are looked up by place or
 * name.
 */
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Profile;

namespace PinDuel.Menus.Equipment;

/// <summary>
/// The look of the ball collection: a scrolling grid of cards framed in their rarity's colour, the information panel,
/// and the upgrade presentation. Built in code for the menus scene.
/// </summary>
public static class EquipmentViews
{
    public const int Columns = 3;
    /// <summary>
    /// The grid is laid out for a width of 360: three cards of 104 leave 48, shared out as four
    /// gaps of 12.
    /// </summary>
    public static readonly Vector2 CardSize = new(104, 150);
    /// <summary>
    /// Card height 150 plus 12 between rows; a value below CardSize.Y would make rows overlap.
    /// </summary>
    public const float RowHeight = 162f;
    public static readonly Color UpgradeGreen = Color.FromHex("#2BC46B");
    private static readonly Color DisabledFace = new(0.25f, 0.28f, 0.36f, 1f);

    /// <summary>
    /// The collection screen under <paramref name="parent"/> (filling it) with its information panel, which covers
    /// <paramref name="overlayParent"/> when open.
    /// </summary>
    public static EquipmentsPanel BuildPanel(Transform parent, Transform overlayParent, IReadOnlyList<BallData> balls)
    {
        var root = Ui.Stretched("EquipmentsPanel", parent);
        // Stays inactive until the cards and the information panel are attached, so the activation
        // at the end finds them in place.
        root.GameObject.SetActive(false);

        var title = UiStyle.LocalizedLabel("Title", root.Transform, "equipment", 20f, UiStyle.Accent, bold: true, upperCase: true);
        Top(title.RectTransform, 30f, 4f);

        var view = Ui.Rect("Scroll", root.Transform);
        // The 38 units left free at the top hold the title, which ends at 4 + 30 = 34.
        view.Stretch(0, 0, 0, 38);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var hit = view.GameObject.AddComponent<Image>();
        // Fully transparent, but still a surface for the pointer, so a drag can begin between the
        // cards.
        hit.Color = new Color(1f, 1f, 1f, 0f);
        view.GameObject.AddComponent<WheelScroll>();

        var content = Ui.Rect("Content", view.Transform);
        // Rounds up: 7 balls give (7 + 2) / 3 = 3 rows, and an empty list gives 2 / 3 = 0.
        int rows = (balls.Count + Columns - 1) / Columns;
        // Hung from the top edge and as wide as the view, so the height set below grows downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Room below the last row to scroll it clear of the free-coins button over the bottom bar.
        content.SizeDelta = new Vector2(0, rows * RowHeight + 60);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;

        var panel = root.GameObject.AddComponent<EquipmentsPanel>();
        float gap = (360f - Columns * CardSize.X) / (Columns + 1);
        for (int i = 0; i < balls.Count; i++)
        {
            var card = BuildCard(content.Transform, balls[i]);
            // Cards fill each row from the left. Index 4 gets column 1 and row 1, so x = 12 + 116
            // = 128 and y = -8 - 162 = -170, negative being below the top edge.
            int col = i % Columns, row = i / Columns;
            UiStyle.Place(card, new Vector2(0, 1), new Vector2(0, 1), CardSize,
                new Vector2(gap + col * (CardSize.X + gap), -8 - row * RowHeight));
            panel.BallCards.Add(card);
        }
        // Built under overlayParent, so it is not a child of the collection and is not hidden
        // along with it.
        panel.BallInfo = BuildBallInfo(overlayParent);
        root.GameObject.SetActive(true);
        return panel;
    }

    public static BallCard BuildCard(Transform parent, BallData ball)
    {
        // The frame comes back inactive and stays so while the card is put together, because
        // BallCard.Awake writes the name and calls Refresh, which needs the ball, the labels and
        // the batch.
        var (frame, face) = Framed("BallCard" + ball.Id, parent, RarityStyle.FrameColor(ball.Rarity), CardSize);
        Glow(face, RarityStyle.FrameColor(ball.Rarity).WithAlpha(0.22f), new Vector2(130, 110), -50);

        var rarity = UiStyle.LocalizedLabel("Rarity", face.Transform, RarityStyle.LabelKey(ball.Rarity), 9f,
            RarityStyle.FrameColor(ball.Rarity), bold: true, upperCase: true);
        Top(rarity.RectTransform, 14f, 4f);

        var batch = Ui.Rect("Ball", face.Transform).GameObject.AddComponent<BatchImage>();
        UiStyle.Place(batch, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(70, 70), new Vector2(0, -19));

        var name = UiStyle.Text("Name", face.Transform, ball.Name, 12f, UiStyle.TextColor, bold: true);
        name.BestFit = true;
        name.MinFontSize = 8f;
        Top(name.RectTransform, 16f, 92f);

        // Takes the bare parts: BallCard sets the two fills and the count itself, so no
        // CardsProgressBar is attached.
        var (barRoot, fill, missing, count) = CardsBar(face.Transform, new Vector2(84, 17), 11f);
        UiStyle.Place(barRoot, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(84, 17), new Vector2(0, 11));

        var upgrade = Ui.Image("UpgradeIcon", frame.Transform, Color.White);
        upgrade.Texture = CardSymbols.UpgradeArrowIcon;
        upgrade.RaycastTarget = false;
        // Centred 10 units in from the frame's top right corner, so its 22 units reach 1 past the
        // edge.
        UiStyle.Place(upgrade, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(22, 22), new Vector2(-10, -10));

        var button = frame.GameObject.AddComponent<Button>();
        button.PressScale = 0.95f;
        var card = frame.GameObject.AddComponent<BallCard>();
        card.BallData = ball;
        card.NameLabel = name;
        card.TotalCards = count;
        card.CardsFill = fill;
        card.CardFillParent = missing;
        card.UpgradeIcon = upgrade.GameObject;
        card.Batch = batch;
        button.OnClick += card.OnClick;
        frame.GameObject.SetActive(true);
        // Starts the pulse once, whatever the ball's state; Refresh decides whether the marker is
        // seen.
        card.AnimateUpgrade();
        return card;
    }

    /// <summary>A card progress bar: a dark track, the collected part in green from the left, the missing part from the right.</summary>
    public static CardsProgressBar BuildCardsBar(Transform parent, Vector2 size, float fontSize)
    {
        var (root, fill, missing, label) = CardsBar(parent, size, fontSize);
        var bar = root.GameObject.AddComponent<CardsProgressBar>();
        bar.CardsFill = fill;
        bar.CardsFillParent = missing;
        bar.Label = label;
        return bar;
    }

    /// <summary>
    /// The two images cover the same inner area and fill from opposite ends, with shares meant to
    /// add up to 1: at 12 of 20 in a bar 84 wide, the inner 80 split into 48 green and 32 grey.
    /// </summary>
    private static (RectTransform Root, Image Fill, Image Missing, Label Count) CardsBar(Transform parent, Vector2 size, float fontSize)
    {
        var track = UiStyle.RoundedPanel("Cards", parent, new Color(0f, 0f, 0f, 0.55f), size.Y * 0.5f);
        track.RaycastTarget = false;
        track.RectTransform.SizeDelta = size;
        var fill = Ui.Image("Fill", track.Transform, UpgradeGreen);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch(2, 2, 2, 2);
        var missing = Ui.Image("Missing", track.Transform, new Color(0.32f, 0.37f, 0.5f, 1f));
        missing.RaycastTarget = false;
        missing.Type = ImageType.Filled;
        missing.FillMethod = FillMethod.Horizontal;
        // Origin 1 makes this part fill from the right; the green one keeps the default, the left.
        missing.FillOrigin = 1;
        missing.RectTransform.Stretch(2, 2, 2, 2);
        var label = UiStyle.Text("Count", track.Transform, "", fontSize, UiStyle.TextColor, bold: true);
        return (track.RectTransform, fill, missing, label);
    }

    /// <summary>A statistic row: its name, the segmented bar, the value and the gain of the next level.</summary>
    public static ProgressBar BuildProgressBar(Transform parent, ProgressType type, string nameKey, float width)
    {
        var row = Ui.Rect(type + "Bar", parent);
        row.GameObject.SetActive(false);
        row.SizeDelta = new Vector2(width, 30);
        var name = UiStyle.LocalizedLabel("Name", row.Transform, nameKey, 12f, UiStyle.TextDim, bold: true, upperCase: true,
            align: HorizontalAlign.Left);
        UiStyle.Place(name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(76, 20), Vector2.Zero);

        // The bar is drawn at its design size (309 × 72 units) and scaled into the row.
        const float barScale = 0.5f;
        var area = Ui.Rect("Segments", row.Transform);
        UiStyle.Place(area, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(309, 72), new Vector2(78, 0));
        // Scaled to 154.5 by 36, the bar reaches from 78 to 232.5 in the row.
        area.Transform.LocalScale = new Vector3(barScale, barScale, 1);
        var track = UiStyle.RoundedPanel("Track", area.Transform, new Color(0f, 0f, 0f, 0.5f), 14f);
        track.RaycastTarget = false;
        UiStyle.Place(track, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(309, 34), Vector2.Zero);
        var glow = Ui.Image("Glow", area.Transform, Color.FromHex("#FFE08A").WithAlpha(0.3f));
        glow.Texture = UiSprites.Band;
        glow.RaycastTarget = false;
        UiStyle.Place(glow, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(45, 72), Vector2.Zero);
        // Unlit and lit segments are made in pairs at the same spot, the lit ones in a later group
        // and so on top; where a lit one is not shown, its unlit twin is seen.
        var dim = Ui.Rect("Dim", area.Transform);
        dim.Stretch();
        var fills = Ui.Rect("Fills", area.Transform);
        fills.Stretch();
        for (int i = 0; i < 24; i++)
        {
            // Spreads 24 centres evenly from 22.5 to 286.5, which is 22.5 short of the full 309.
            // The step is 264 / 23 = 11.48, leaving about 3.5 between segments 8 wide.
            float x = 22.5f + i * 264f / 23f;
            var off = UiStyle.RoundedPanel("Segment" + i, dim.Transform, new Color(1f, 1f, 1f, 0.12f), 3f);
            off.RaycastTarget = false;
            UiStyle.Place(off, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(8, 22), new Vector2(x, 0));
            var on = UiStyle.RoundedPanel("Segment" + i, fills.Transform, UiStyle.Accent, 3f);
            on.RaycastTarget = false;
            UiStyle.Place(on, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(8, 22), new Vector2(x, 0));
        }

        var current = UiStyle.Text("Current", row.Transform, "", 14f, UiStyle.TextColor, bold: true, align: HorizontalAlign.Right);
        UiStyle.Place(current, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(40, 22), new Vector2(-28, 0));
        var next = UiStyle.Text("Next", row.Transform, "", 12f, UpgradeGreen, bold: true, align: HorizontalAlign.Left);
        UiStyle.Place(next, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(28, 22), new Vector2(0, 0));

        var bar = row.GameObject.AddComponent<ProgressBar>();
        bar.Type = type;
        bar.Fills = fills.GameObject;
        bar.Effect = glow.RectTransform;
        bar.Current = current;
        bar.Next = next;
        row.GameObject.SetActive(true);
        return bar;
    }

    /// <summary>The information panel, hidden, covering <paramref name="parent"/>.</summary>
    public static BallInfo BuildBallInfo(Transform parent)
    {
        var root = Ui.Stretched("BallInfo", parent);
        root.GameObject.SetActive(false);
        // The first child, so it lies behind the frame; its button closes the panel when the
        // player taps beside the frame.
        var backdrop = Ui.Image("Backdrop", root.Transform, UiStyle.Backdrop);
        backdrop.RectTransform.Stretch();
        var backdropButton = backdrop.GameObject.AddComponent<Button>();

        var frame = UiStyle.RoundedPanel("Frame", root.Transform, RarityStyle.Common, 18f);
        UiStyle.Place(frame, new Vector2(0.5f, 0.5f), new Vector2(324, 486), Vector2.Zero);
        var card = UiStyle.RoundedPanel("Card", frame.Transform, UiStyle.PanelSolid, 16f);
        card.RectTransform.Stretch(3, 3, 3, 3);
        var shine = Ui.Image("Shine", card.Transform, UiStyle.Accent.WithAlpha(0.16f));
        shine.Texture = UiSprites.Glow;
        shine.RaycastTarget = false;
        UiStyle.Place(shine, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(320, 240), new Vector2(0, -110));

        var rarity = UiStyle.Text("Rarity", card.Transform, "", 12f, UiStyle.TextColor, bold: true);
        Top(rarity.RectTransform, 16f, 14f);
        var name = UiStyle.Text("Name", card.Transform, "", 24f, UiStyle.TextColor, bold: true);
        Top(name.RectTransform, 30f, 30f);

        var thumb = Ui.Rect("Thumb", card.Transform).GameObject.AddComponent<RawImage>();
        UiStyle.Place(thumb, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(118, 118), new Vector2(0, -66));

        var level = UiStyle.Text("Level", card.Transform, "", 16f, UiStyle.Accent, bold: true);
        Top(level.RectTransform, 22f, 188f);

        var cards = BuildCardsBar(card.Transform, new Vector2(200, 22), 13f);
        // Moved 10 to the right to make room for the arrow: the bar spans -90 to 110, and the
        // icon, 28 wide around -104, ends where the bar starts. Both have their middle 227 below
        // the top.
        UiStyle.Place(cards, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(200, 22), new Vector2(10, -216));
        var upgradeIcon = Ui.Image("UpgradeIcon", card.Transform, Color.White);
        upgradeIcon.Texture = CardSymbols.UpgradeArrowIcon;
        upgradeIcon.RaycastTarget = false;
        UiStyle.Place(upgradeIcon, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(28, 28), new Vector2(-104, -227));

        var stats = Ui.Rect("Stats", card.Transform);
        UiStyle.Place(stats, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(290, 140), new Vector2(0, -248));
        // Rows 30 high every 34 units, so four take 3 * 34 + 30 = 132 of the 140.
        ProgressBar Row(ProgressType type, string key, int index)
        {
            var bar = BuildProgressBar(stats.Transform, type, key, 290);
            UiStyle.Place(bar, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(290, 30), new Vector2(0, -index * 34));
            return bar;
        }

        var info = root.GameObject.AddComponent<BallInfo>();
        info.AccuracyBar = Row(ProgressType.Accuracy, "accuracy", 0);
        info.SizeBar = Row(ProgressType.Size, "size", 1);
        info.PowerBar = Row(ProgressType.Power, "power", 2);
        info.CurlBar = Row(ProgressType.Curl, "curl", 3);

        // Centres at -72 and 72 with faces 136 wide leave 8 between the two actions.
        var buttonSize = new Vector2(136, 48);
        var select = UiStyle.AccentButton("SelectButton", card.Transform, buttonSize, "select");
        UiStyle.Place(select, new Vector2(0.5f, 0), new Vector2(0.5f, 0), buttonSize, new Vector2(-72, 20));
        select.OnClick += info.OnSelectButton;
        // Takes the same place as the select button; BallInfo.Fill shows one of the two. The
        // upgrade pair below works alike.
        var disabledSelect = UiStyle.Button("DisabledSelect", card.Transform, buttonSize, DisabledFace, "", UiStyle.TextDim, 16f);
        UiStyle.Place(disabledSelect, new Vector2(0.5f, 0), new Vector2(0.5f, 0), buttonSize, new Vector2(-72, 20));
        disabledSelect.Interactable = false;

        var upgrade = UiStyle.Button("UpgradeButton", card.Transform, buttonSize, UpgradeGreen, "", UiStyle.TextColor, 18f);
        UiStyle.Place(upgrade, new Vector2(0.5f, 0), new Vector2(0.5f, 0), buttonSize, new Vector2(72, 20));
        upgrade.OnClick += info.OnUpgradeButton;
        // Relies on the button's caption child being called Label; the ! adds no check, so under
        // another name this would fail with a null reference.
        var upgradeCaption = upgrade.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
        // Leaves the lower 20 units of the button to the cost row.
        upgradeCaption.RectTransform.Stretch(0, 20, 0, 2);
        upgradeCaption.GameObject.AddComponent<Localization.LocalizedText>().Key = "upgrade";
        upgradeCaption.GameObject.GetComponent<Localization.LocalizedText>()!.UpperCase = true;
        upgradeCaption.FontSize = 15f;
        var costRow = Ui.Rect("Cost", upgrade.Transform);
        UiStyle.Place(costRow, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(110, 20), new Vector2(0, 5));
        var coin = Icons.Coin("Coin", costRow.Transform, 15f);
        UiStyle.Place(coin, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(15, 15), new Vector2(14, 0));
        var cost = UiStyle.Text("Label", costRow.Transform, "", 14f, UiStyle.TextColor, bold: true);
        cost.RectTransform.Stretch(30, 0, 0, 0);
        var disabledUpgrade = UiStyle.Button("DisabledUpgrade", card.Transform, buttonSize, DisabledFace, "", UiStyle.TextDim, 16f);
        UiStyle.Place(disabledUpgrade, new Vector2(0.5f, 0), new Vector2(0.5f, 0), buttonSize, new Vector2(72, 20));
        disabledUpgrade.Interactable = false;

        var close = Icons.CloseButton("CloseButton", frame.Transform, 32f);
        UiStyle.Place(close, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(32, 32), new Vector2(-10, -10));
        close.OnClick += info.OnCloseButton;
        backdropButton.OnClick += info.OnCloseButton;

        info.LevelLabel = level;
        info.NameLabel = name;
        info.UpgradeCost = cost;
        info.RarityLabel = rarity;
        info.RarityFrame = frame;
        info.Thumb = thumb;
        info.SelectButton = select.GameObject;
        info.DisabledSelect = disabledSelect.GameObject;
        info.DisabledSelectLabel = Caption(disabledSelect);
        info.UpgradeButton = upgrade.GameObject;
        info.DisabledUpgrade = disabledUpgrade.GameObject;
        info.DisabledUpgradeLabel = Caption(disabledUpgrade);
        info.UpgradeIcon = upgradeIcon;
        info.Cards = cards;
        // Switched on once with the references set, so its components wake up here, then hidden
        // until it is opened.
        root.GameObject.SetActive(true);
        root.GameObject.SetActive(false);
        return info;
    }

    /// <summary>The upgrade presentation, hidden, covering <paramref name="parent"/>.</summary>
    public static CardUpgradeAnim BuildUpgradeAnim(Transform parent, BallInfo ballInfo)
    {
        var root = Ui.Stretched("CardUpgradeAnim", parent);
        root.GameObject.SetActive(false);
        var backdrop = Ui.Image("Backdrop", root.Transform, new Color(0.02f, 0.03f, 0.08f, 1f));
        backdrop.RectTransform.Stretch();
        // Has no handler: it takes the taps that would otherwise reach the screen behind.
        backdrop.GameObject.AddComponent<Button>();

        var titleBox = Ui.Rect("Title", root.Transform);
        UiStyle.Place(titleBox, new Vector2(0.5f, 0.5f), new Vector2(340, 40), new Vector2(0, 236));
        var title = UiStyle.Text("Label", titleBox.Transform, "", 30f, UiStyle.Accent, bold: true);
        var subtitle = UiStyle.LocalizedLabel("Upgraded", titleBox.Transform, "ball_upgraded", 14f, UiStyle.TextDim, bold: true, upperCase: true);
        // Moves the subtitle 24 down without changing its height, clear of the title in the same
        // box.
        subtitle.RectTransform.Stretch(0, -24, 0, 24);

        var ballBG = Ui.Image("BallBG", root.Transform, UiStyle.Accent.WithAlpha(1f));
        ballBG.Texture = UiSprites.Rays;
        ballBG.RaycastTarget = false;
        UiStyle.Place(ballBG, new Vector2(0.5f, 0.5f), new Vector2(250, 250), new Vector2(0, 100));
        // Must stay the first child: CardUpgradeAnim takes child 0 of the background as the flash.
        // Alpha 0 and, below, scale 1.8 are its resting values; the fade returns to the one and
        // the scaling ends on the other.
        var flash = Ui.Image("Flash", ballBG.Transform, Color.White.WithAlpha(0f));
        flash.Texture = UiSprites.Glow;
        flash.RaycastTarget = false;
        flash.RectTransform.SizeDelta = new Vector2(170, 170);
        flash.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1);
        var ball = Ui.Rect("Ball", ballBG.Transform).GameObject.AddComponent<RawImage>();
        ball.RectTransform.SizeDelta = new Vector2(150, 150);
        var replay = ball.GameObject.AddComponent<Button>();

        // Laid out invisible, as the animation fades it in to alpha 1.
        var level = UiStyle.Text("Level", root.Transform, "", 24f, UiStyle.TextColor.WithAlpha(0f), bold: true);
        UiStyle.Place(level, new Vector2(0.5f, 0.5f), new Vector2(300, 30), new Vector2(0, -40));

        var statsBG = UiStyle.RoundedPanel("StatsBG", root.Transform, UiStyle.PanelSolid, 14f);
        UiStyle.Place(statsBG, new Vector2(0.5f, 0.5f), new Vector2(320, 164), new Vector2(0, -150));
        // The order of this list sets the entrance: CardUpgradeAnim delays each row by 0.3 s more
        // than the one before it.
        var rows = new List<RectTransform>();
        (ProgressType Type, string Key)[] stats = [(ProgressType.Accuracy, "accuracy"), (ProgressType.Size, "size"), (ProgressType.Power, "power"), (ProgressType.Curl, "curl")];
        for (int i = 0; i < stats.Length; i++)
        {
            var bar = BuildProgressBar(statsBG.Transform, stats[i].Type, stats[i].Key, 290);
            var rt = UiStyle.Place(bar, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(290, 30), new Vector2(0, -14 - i * 36));
            rows.Add(rt);
        }

        var close = UiStyle.AccentButton("CloseButton", root.Transform, new Vector2(170, 48), "ok");
        var closeRect = UiStyle.Place(close, new Vector2(0.5f, 0.5f), new Vector2(170, 48), new Vector2(0, -270));

        var anim = root.GameObject.AddComponent<CardUpgradeAnim>();
        anim.BallTitle = title;
        anim.BallLevel = level;
        anim.Ball = ball;
        anim.BallBG = ballBG;
        anim.StatsBG = statsBG;
        anim.CloseBtn = closeRect;
        anim.BallInfo = ballInfo;
        anim.StatsList = rows;
        close.OnClick += anim.Cancel;
        replay.OnClick += anim.Restart;
        // This activation lets CardUpgradeAnim.Awake save the layout that later plays start from,
        // so it must follow the positions, colours and references above.
        root.GameObject.SetActive(true);
        root.GameObject.SetActive(false);
        return anim;
    }

    /// <summary>A card-shaped face: a rounded frame in its colour around a dark inset; built inactive, the caller activates it.</summary>
    internal static (Image Frame, Image Face) Framed(string name, Transform parent, Color frameColor, Vector2 size)
    {
        var frame = UiStyle.RoundedPanel(name, parent, frameColor, 12f);
        frame.GameObject.SetActive(false);
        frame.RectTransform.SizeDelta = size;
        var face = UiStyle.RoundedPanel("Face", frame.Transform, UiStyle.PanelSolid, 10f);
        face.RaycastTarget = false;
        // Leaves the frame visible as a border 3 wide: a card of 104 by 150 has a face of 98 by
        // 144.
        face.RectTransform.Stretch(3, 3, 3, 3);
        return (frame, face);
    }

    /// <summary>A soft glow near the top of a face, behind what is drawn on it later.</summary>
    internal static void Glow(Image face, Color color, Vector2 size, float y)
    {
        var glow = Ui.Image("Glow", face.Transform, color);
        glow.Texture = UiSprites.Glow;
        glow.RaycastTarget = false;
        UiStyle.Place(glow, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), size, new Vector2(0, y));
    }

    // The caption of a disabled face: it says why (locked, selected, last level), shrunk to fit in every language.
    private static Label Caption(Button button)
    {
        var label = button.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
        label.RectTransform.Stretch(6, 0, 6, 0);
        label.BestFit = true;
        label.MinFontSize = 9f;
        return label;
    }

    /// <summary>
    /// Pins a strip to the parent's top edge, margin units down. With the anchors at both sides, a
    /// width of -12 means 12 less than the parent, 6 on each side. Height 16 and margin 92 put a
    /// card's name from 92 to 108.
    /// </summary>
    private static void Top(RectTransform rt, float height, float margin)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-12, height);
        rt.AnchoredPosition = new Vector2(0, -margin);
    }
}
