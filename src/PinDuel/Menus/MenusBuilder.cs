/*
 * Build makes one inactive canvas root, adds the layers from back to front, then runs the hooks
 * that fill the screens, and switches the root on last. Sibling order is drawing order, so moving
 * a call in Build changes what covers what. The hooks rely on the popup controller and the home
 * panel already being on the canvas, and ComingFaces relies on the hooks having run, since it
 * looks for containers that are still empty. Buttons are wired straight to methods of the canvas,
 * which every builder method that needs them receives as an argument.
 */
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Menus.Popups;

namespace PinDuel.Menus;

/// <summary>
/// Builds the menus scene in code in the match screen's look: background, top bar, home panel, both bottom bars,
/// one panel per screen, the prize bursts and the popups, wired to one <see cref="MenusCanvas"/>. Each screen's
/// content is built by its own file through the partial hooks at the bottom; a screen nobody fills shows an honest
/// "coming" face with a way on.
/// </summary>
public static partial class MenusBuilder
{
    /// <summary>
    /// The home panel's layout hangs from this height, and the equipment and store panels use it as
    /// their top inset, so a change here moves them together.
    /// </summary>
    public const float TopBarHeight = 52f;
    /// <summary>
    /// Used for both bottom bars and for the bottom inset of the equipment and store panels. The
    /// Play button's height above the bottom edge is a separate number and does not follow it.
    /// </summary>
    public const float BottomBarHeight = 72f;

    /// <summary>
    /// Returns the canvas fully wired and active. The hooks read the catalog from
    /// GameManager.Instance and fall back to empty lists, so the manager has to be there before
    /// they run or the screens would be built without their items.
    /// </summary>
    public static MenusCanvas Build()
    {
        // Panels subscribe to the manager when they are created; a menus scene opened directly makes it first.
        if (GameManager.Instance is null)
        {
            GameLoader.CreateGameManager();
        }
        var canvasComponent = Ui.Canvas("MenusCanvas");
        var root = canvasComponent.GameObject;
        // Components added under an inactive root do not wake yet, so they can be given their
        // references in any order until the root is switched on at the end.
        root.SetActive(false);
        var canvas = root.AddComponent<MenusCanvas>();

        BuildBackground(root.Transform);
        var screens = Ui.Stretched("Screens", root.Transform);
        // The four screens and the home panel share the Screens layer, which comes before the bars
        // and therefore lies under them.
        canvas.LeaguesScreen = Screen(canvas, screens, "Leagues");
        canvas.MatchmakingScreen = Screen(canvas, screens, "Matchmaking");
        canvas.EquipmentsScreen = Screen(canvas, screens, "Equipments");
        canvas.StoreScreen = Screen(canvas, screens, "Store");
        canvas.HomePanel = BuildHome(canvas, screens.Transform);
        canvas.TopBar = BuildTopBar(canvas, root.Transform);
        canvas.PlainBottomPanel = BuildBottomBar(canvas, root.Transform, store: false);
        // The cast holds because store: true makes BuildBottomBar add a StoreBottomPanel; with
        // false it would throw.
        canvas.StoreBottomPanel = (StoreBottomPanel)BuildBottomBar(canvas, root.Transform, store: true);
        // Its parent is the root and not the Screens layer, and it is made after the bars, so an
        // opened chest covers them as well.
        canvas.ChestScreen = Screen(canvas, RectTransform.Of(root), "Chest");
        canvas.ChestScreen.SetActive(false);
        BuildBursts(canvas, root.Transform);
        // Created after the bursts so that popups cover flying coins, and before the hooks because
        // several of them add their templates to it. Hooks that add a layer to the root afterwards
        // move the popups back to the end themselves.
        canvas.Popups = MenuPopupViews.CreateController(root.Transform);

        var screensComponent = root.AddComponent<MenusScreens>();
        screensComponent.MenusCanvas = canvas;
        canvas.Screens = screensComponent;

        // A partial hook without a body is dropped from the program together with its call, so its
        // container just stays empty.
        BuildLeagues(canvas, Content(canvas.LeaguesScreen));
        BuildMatchmaking(canvas, Content(canvas.MatchmakingScreen));
        BuildEquipments(canvas, Content(canvas.EquipmentsScreen));
        BuildStore(canvas, Content(canvas.StoreScreen));
        BuildChestView(canvas, Content(canvas.ChestScreen));
        BuildChestArea(canvas, canvas.HomePanel.ChestArea!);
        BuildTutorial(canvas, root.Transform);
        // Must stay after the hooks: run earlier, it would find the containers empty and put a
        // face on screens that are about to be filled.
        ComingFaces(canvas);

        // Everything wakes from here on, so any reference a component needs while waking has to be
        // set above this line.
        root.SetActive(true);
        Device.DeviceObjects.Add();
        return canvas;
    }

    /// <summary>The container of a screen's own content (below the top bar, above the bottom bar where they show).</summary>
    public static RectTransform Content(GameObject screen) => screen.Transform.Find("Content")!.GameObject.GetComponent<RectTransform>()!;

    private static GameObject Screen(MenusCanvas canvas, RectTransform parent, string name)
    {
        var screen = Ui.Stretched(name, parent.Transform);
        // Content looks this child up by name, so the two strings must match; otherwise the lookup
        // gives null and building fails.
        Ui.Stretched("Content", screen.Transform);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    private static void BuildBackground(Transform parent)
    {
        var bg = Ui.Image("Background", parent, Color.FromHex("#14224A"));
        bg.Texture = UiSprites.Sheen;
        bg.RaycastTarget = false;
        bg.RectTransform.Stretch();
        var lit = Ui.Image("Lit", bg.Transform, Color.FromHex("#3D6BD8").WithAlpha(0.55f));
        lit.Texture = UiSprites.Glow;
        lit.RaycastTarget = false;
        // Centred at 72% of the height, behind the upper part of the screen.
        UiStyle.Place(lit, new Vector2(0.5f, 0.72f), new Vector2(0.5f, 0.5f), new Vector2(560, 560), Vector2.Zero);
        var floor = Ui.Image("Floor", bg.Transform, Color.FromHex("#0A1230").WithAlpha(0.8f));
        floor.Texture = UiSprites.Band;
        floor.RaycastTarget = false;
        // The pivot is at the bottom and the offset is -40, so 220 of the 260 units show above the
        // lower edge.
        UiStyle.Place(floor, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520, 260), new Vector2(0, -40));
        var blink = bg.GameObject.AddComponent<Background>();
        blink.BgAceso = lit;
    }

    // --- top bar ---

    private static TopBar BuildTopBar(MenusCanvas canvas, Transform parent)
    {
        var bar = Ui.Rect("TopBar", parent);
        bar.GameObject.SetActive(false);
        Band(bar, top: true, TopBarHeight);
        var bg = Ui.Image("Background", bar.Transform, UiStyle.PanelSolid.WithAlpha(0.92f));
        bg.Texture = UiSprites.Sheen;
        bg.RectTransform.Stretch();
        var edge = Ui.Image("Edge", bar.Transform, UiStyle.Accent.WithAlpha(0.6f));
        edge.RaycastTarget = false;
        edge.Texture = UiSprites.Band;
        // This form of Place takes anchor, size and offset; the longer form used elsewhere has the
        // pivot as a second point after the anchor.
        UiStyle.Place(edge, new Vector2(0.5f, 0), new Vector2(360, 2), Vector2.Zero);

        var settings = RoundIconButton("Settings", bar.Transform, IconFont.Settings, 38f);
        UiStyle.Place(settings, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(38, 38), new Vector2(-8, 0));
        settings.OnClick += canvas.SettingsButton;

        var top = bar.GameObject.AddComponent<TopBar>();
        // The coins pill runs from x 10 to 138 and the gems pill starts at 146, which leaves a gap
        // of 8. Widening the first means moving the second.
        var (coins, coinIcon) = Counter(bar.Transform, "Coins", new Vector2(10, 0), 128f, Icons.Coin);
        var (gems, gemIcon) = Counter(bar.Transform, "Gems", new Vector2(146, 0), 104f, Icons.Gem);
        top.SoftCurrencyLabel = coins;
        top.HardCurrencyLabel = gems;
        top.SoftTarget = coinIcon;
        top.HardTarget = gemIcon;
        // The canvas and the top bar get the same icon transforms, so both refer to the same spot
        // when the counters are moved.
        canvas.SoftPositionTransform = coinIcon;
        canvas.HardPositionTransform = gemIcon;
        // Gems are spent in the store: a plus on their counter leads there once it is open.
        var plus = UiStyle.Round("StoreShortcut", gems.Transform.Parent!, UiStyle.Accent, 24f);
        UiStyle.Place(plus, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(24, 24), new Vector2(-3, 0));
        var plusIcon = IconFont.Glyph("Icon", plus.Transform, IconFont.Plus, 20f, UiStyle.TextOnAccent);
        plusIcon.ShadowColor = null;
        var plusButton = plus.GameObject.AddComponent<Button>();
        plusButton.PressScale = 0.9f;
        plusButton.OnClick += canvas.StoreButton;
        top.StoreElements = [plus.GameObject];
        bar.GameObject.SetActive(true);
        return top;
    }

    /// <summary>
    /// Builds a dark pill with an icon and a number, and returns the label to write to and the
    /// icon's transform to aim at. The icon comes from a function so that coins and gems share the
    /// layout.
    /// </summary>
    private static (Label Value, RectTransform Icon) Counter(Transform parent, string name, Vector2 offset, float width,
        Func<string, Transform, float, RectTransform> icon)
    {
        var pill = UiStyle.RoundedPanel(name, parent, new Color(0f, 0f, 0f, 0.35f), 15f);
        pill.RaycastTarget = false;
        UiStyle.Place(pill, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(width, 30), offset);
        var mark = icon("Icon", pill.Transform, 30f);
        // The icon is centred 6 units in from the pill's left edge, so at 30 wide it spans -9 to
        // 21 and sticks out on the left; the number starts at 28.
        UiStyle.Place(mark.GameObject.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(6, 0));
        var value = UiStyle.Text("Value", pill.Transform, "0", 17f, UiStyle.TextColor, bold: true, HorizontalAlign.Left);
        value.RectTransform.Stretch(28, 0, 8, 0);
        // A long number shrinks to stay inside the pill, down to size 10.
        value.BestFit = true;
        value.MinFontSize = 10f;
        return (value, mark);
    }

    // --- home ---

    private static HomePanel BuildHome(MenusCanvas canvas, Transform parent)
    {
        var rt = Ui.Stretched("Home", parent);
        rt.GameObject.SetActive(false);
        var home = rt.GameObject.AddComponent<HomePanel>();

        // The player's card: ball, name, trophies; it opens the profile.
        var card = UiStyle.RoundedPanel("PlayerCard", rt.Transform, UiStyle.Panel, 16f);
        // The card starts 12 below the top bar, at 52 + 12 = 64 from the top, and ends at 148.
        UiStyle.Place(card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(336, 84), new Vector2(0, -TopBarHeight - 12));
        var cardButton = card.GameObject.AddComponent<Button>();
        cardButton.PressScale = 0.97f;
        cardButton.OnClick += canvas.ProfileButton;
        var ring = UiStyle.Round("Ring", card.Transform, UiStyle.Accent.WithAlpha(0.9f), 66f, UiSprites.Ring);
        ring.RaycastTarget = false;
        UiStyle.Place(ring, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(66, 66), new Vector2(10, 0));
        var thumb = Ui.Rect("Ball", ring.Transform).GameObject.AddComponent<RawImage>();
        thumb.RaycastTarget = false;
        thumb.RectTransform.SizeDelta = new Vector2(54, 54);
        // No ball is known while building, so the picture for null is used at first. The cast
        // tells the compiler which overload of For is meant.
        thumb.Texture = BallThumbnails.For((Profile.BallData?)null);
        home.BallThumb = thumb;
        var name = UiStyle.Text("Name", card.Transform, "", 20f, UiStyle.TextColor, bold: true, HorizontalAlign.Left);
        // The name runs from 88 to 288 and the icon at the card's right starts at 336 - 14 - 30 =
        // 292, so there are only 4 units to spare.
        UiStyle.Place(name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, 28), new Vector2(88, -14));
        // A name is shown exactly as it is written: with rich text off, tags in it are not read as
        // formatting.
        name.RichText = false;
        name.BestFit = true;
        name.MinFontSize = 12f;
        home.PlayerName = name;
        var trophyIcon = IconFont.Glyph("TrophyIcon", card.Transform, IconFont.Trophy, 24f, UiStyle.Accent);
        UiStyle.Place(trophyIcon, new Vector2(0, 0), new Vector2(0, 0), new Vector2(26, 26), new Vector2(86, 14));
        var trophies = UiStyle.Text("Trophies", card.Transform, "0", 20f, UiStyle.Accent, bold: true, HorizontalAlign.Left);
        UiStyle.Place(trophies, new Vector2(0, 0), new Vector2(0, 0), new Vector2(120, 26), new Vector2(116, 14));
        home.PlayerTrophies = trophies;
        canvas.LeftTrophiesPositionTransform = trophyIcon.RectTransform;
        canvas.RightTrophiesPositionTransform = trophies.RectTransform;
        var more = IconFont.Glyph("Profile", card.Transform, IconFont.Leaderboard, 26f, UiStyle.TextDim);
        UiStyle.Place(more, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(30, 30), new Vector2(-14, 0));

        // The chest area's place, between the card and the Play button.
        var chests = Ui.Rect("ChestArea", rt.Transform);
        chests.AnchorMin = new Vector2(0, 0);
        chests.AnchorMax = new Vector2(1, 20f);
        chests.Pivot = new Vector2(0.5f, 0.5f);
        chests.SizeDelta = new Vector2(-16, 0);
        // The margins follow from the neighbours: the card ends at 148 and the area starts at 52 +
        // 108 = 160, while the Play button's top is at 140 + 70 = 210 and the area ends at 224
        // from the bottom.
        chests.Stretch(8, 224, 8, TopBarHeight + 108);
        home.ChestArea = chests;

        var play = UiStyle.Button("PlayButton", rt.Transform, new Vector2(236, 70), UiStyle.Accent, "", UiStyle.TextOnAccent, 30f);
        // The bottom bar and the coins button above it reach 72 + 12 + 38 = 122, so at 140 the
        // Play button clears them by 18.
        UiStyle.Place(play, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(236, 70), new Vector2(0, 140));
        // The button is made with an empty caption and its label is fetched by name, so that
        // LocalizedText can supply the text from its key. The child must be called Label or this
        // fails.
        var caption = play.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
        // An inset of 34 on the left alone moves the middle of the label 17 to the right, making
        // room for the play icon.
        caption.RectTransform.Stretch(34, 0, 0, 0);
        var localized = caption.GameObject.AddComponent<Localization.LocalizedText>();
        localized.Key = "play";
        localized.UpperCase = true;
        var playIcon = IconFont.Glyph("Icon", play.Transform, IconFont.Play, 40f, UiStyle.TextOnAccent);
        playIcon.ShadowColor = null;
        UiStyle.Place(playIcon, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(22, 0));
        play.OnClick += canvas.PlayButton;

        rt.GameObject.SetActive(true);
        return home;
    }

    // --- bottom bars ---

    private static BottomPanel BuildBottomBar(MenusCanvas canvas, Transform parent, bool store)
    {
        // Build calls this twice, and both bars take the same band at the bottom of the canvas.
        // They differ in the panel component and in the tabs; the coins button is made for each,
        // so there are two of them.
        var rt = Ui.Rect(store ? "StoreBottomPanel" : "BottomPanel", parent);
        rt.GameObject.SetActive(false);
        Band(rt, top: false, BottomBarHeight);
        var bg = Ui.Image("Background", rt.Transform, UiStyle.PanelSolid.WithAlpha(0.95f));
        bg.Texture = UiSprites.Sheen;
        bg.RectTransform.Stretch();
        var edge = Ui.Image("Edge", rt.Transform, UiStyle.Accent.WithAlpha(0.6f));
        edge.RaycastTarget = false;
        edge.Texture = UiSprites.Band;
        UiStyle.Place(edge, new Vector2(0.5f, 1), new Vector2(360, 2), Vector2.Zero);

        BottomPanel panel = store ? rt.GameObject.AddComponent<StoreBottomPanel>() : rt.GameObject.AddComponent<BottomPanel>();
        if (store)
        {
            // Three tabs stand 112 apart. A tab's press area is 64 + 14 + 14 = 92 wide, so 20
            // units stay free between neighbours; a smaller step could make the areas overlap.
            panel.Equipaments = Tab(rt.Transform, "EquipmentsTab", IconFont.Ball, "equipment", -112f, canvas.EquipmentsButton);
            panel.Home = Tab(rt.Transform, "HomeTab", IconFont.Home, "home", 0f, canvas.HomeButton);
            ((StoreBottomPanel)panel).Store = Tab(rt.Transform, "StoreTab", IconFont.Store, "store", 112f, canvas.StoreButton);
        }
        else
        {
            // With two tabs the distance is 144, evenly around the middle.
            panel.Equipaments = Tab(rt.Transform, "EquipmentsTab", IconFont.Ball, "equipment", -72f, canvas.EquipmentsButton);
            panel.Home = Tab(rt.Transform, "HomeTab", IconFont.Home, "home", 72f, canvas.HomeButton);
        }

        // The free-coins offer sits just above the bar, at the right.
        var coins = UiStyle.Button("CoinsButton", rt.Transform, new Vector2(118, 38), Color.FromHex("#2FB36D"), "", UiStyle.TextColor, 16f);
        UiStyle.Place(coins, new Vector2(1, 1), new Vector2(1, 0), new Vector2(118, 38), new Vector2(-8, 12));
        var video = IconFont.Glyph("Icon", coins.Transform, IconFont.Video, 22f, UiStyle.TextColor);
        UiStyle.Place(video, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(26, 26), new Vector2(8, 0));
        var coinMark = Icons.Coin("Coin", coins.Transform, 16f);
        UiStyle.Place(coinMark.GameObject.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(16, 16), new Vector2(42, 0));
        var label = coins.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
        // The row is packed without gaps: the video icon covers 8 to 34, the coin 34 to 50, and
        // the label takes the rest up to 6 from the right edge.
        label.RectTransform.Stretch(50, 0, 6, 0);
        label.BestFit = true;
        label.MinFontSize = 9f;
        // A longer word than "free" in another language widens the button to the left.
        var widen = coins.GameObject.AddComponent<AdjustWidthWithLabel>();
        widen.Label = label;
        widen.Shift = 70;
        coins.OnClick += canvas.CoinsButton;
        panel.CoinsButton = coins;
        panel.CoinsLabel = label;
        rt.GameObject.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Builds a tab with two faces lying on top of each other, one highlighted and one dim, and a
    /// HomeButton that holds both. The home tab is not special here: all tabs carry that component.
    /// </summary>
    private static RectTransform Tab(Transform bar, string name, char glyph, string key, float x, Action click)
    {
        var tab = Ui.Rect(name, bar);
        UiStyle.Place(tab, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(64, 64), new Vector2(x, 4));
        var hit = Ui.Image("Hit", tab.Transform, new Color(1f, 1f, 1f, 0f));
        // Negative insets make the invisible press area larger than the tab, 14 on each side and 4
        // below, so a press slightly off the icon still counts.
        hit.RectTransform.Stretch(-14, -4, -14, 0);
        var button = tab.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.PressScale = 0.92f;
        button.OnClick += click;

        var active = UiStyle.RoundedPanel("Active", tab.Transform, UiStyle.Accent, 14f);
        active.RaycastTarget = false;
        active.RectTransform.Stretch();
        var activeIcon = IconFont.Glyph("Icon", active.Transform, glyph, 30f, UiStyle.TextOnAccent);
        activeIcon.ShadowColor = null;
        activeIcon.RectTransform.Stretch(0, 16, 0, 0);
        var activeText = UiStyle.LocalizedLabel("Label", active.Transform, key, 10f, UiStyle.TextOnAccent, bold: true, upperCase: true);
        activeText.OutlineColor = null;
        activeText.ShadowColor = null;
        Band(activeText.RectTransform, top: false, 16f);
        // Band sets the position to zero, so this lift of 5 has to come after it; the same goes
        // for the dim face below.
        activeText.RectTransform.AnchoredPosition = new Vector2(0, 5);
        activeText.BestFit = true;
        activeText.MinFontSize = 7f;

        var inactive = Ui.Stretched("Inactive", tab.Transform);
        var inactiveIcon = IconFont.Glyph("Icon", inactive.Transform, glyph, 28f, UiStyle.TextDim);
        inactiveIcon.RectTransform.Stretch(0, 16, 0, 0);
        var inactiveText = UiStyle.LocalizedLabel("Label", inactive.Transform, key, 10f, UiStyle.TextDim, bold: true, upperCase: true);
        Band(inactiveText.RectTransform, top: false, 16f);
        inactiveText.RectTransform.AnchoredPosition = new Vector2(0, 5);
        inactiveText.BestFit = true;
        inactiveText.MinFontSize = 7f;

        var homeButton = tab.GameObject.AddComponent<HomeButton>();
        homeButton.Active = active.GameObject;
        homeButton.Inactive = inactive.GameObject;
        // This is HomeButton's own method and not the one of the game object. It needs both faces
        // assigned, and it starts the tab in its dim state instead of leaving it as built, with
        // both faces on.
        homeButton.SetActive(false);
        return tab;
    }

    // --- prize bursts ---

    private static void BuildBursts(MenusCanvas canvas, Transform parent)
    {
        // One layer holds the four pools, above the screens and bars and below the popups.
        var layer = Ui.Stretched("Bursts", parent);
        canvas.SoftAnimationPool = Pool(layer.Transform, "SoftPool", 12, (p, s) => Icons.Coin("Coin", p, s), 24f);
        canvas.HardAnimationPool = Pool(layer.Transform, "HardPool", 10, (p, s) => Icons.Gem("Gem", p, s), 24f);
        canvas.SoftAnimationPool.LandSound = Audio.GameSound.CoinLand;
        canvas.HardAnimationPool.LandSound = Audio.GameSound.GemLand;
        // Left and right trophies have separate pools, so each side has its own six items and
        // neither can use up the other's.
        canvas.LeftTrophiesPool = Pool(layer.Transform, "LeftTrophiesPool", 6, TrophyIcon, 28f);
        canvas.RightTrophiesPool = Pool(layer.Transform, "RightTrophiesPool", 6, TrophyIcon, 28f);
    }

    private static RectTransform TrophyIcon(Transform parent, float size) =>
        IconFont.Glyph("Trophy", parent, IconFont.Trophy, size, UiStyle.Accent).RectTransform;

    /// <summary>
    /// Makes a fixed number of items up front and hangs them under one pool object. The icon
    /// function receives the parent and the size, so the same nesting serves coins, gems and
    /// trophies.
    /// </summary>
    private static AnimationPool Pool(Transform parent, string name, int count, Func<Transform, float, RectTransform> icon, float size)
    {
        var rt = Ui.Stretched(name, parent);
        // The pool component is added before its items exist, so the object stays off until the
        // loop has made them all.
        rt.GameObject.SetActive(false);
        var pool = rt.GameObject.AddComponent<AnimationPool>();
        for (var i = 0; i < count; i++)
        {
            var item = Ui.Rect("Item" + i, rt.Transform);
            item.SizeDelta = new Vector2(size);
            // The face is a rectangle of its own inside the item, and AnimatedItem is given it, so
            // the picture can be changed apart from the item that carries it.
            var face = Ui.Rect("Face", item.Transform);
            face.SizeDelta = new Vector2(size);
            var mark = icon(face.Transform, size);
            // Sets the size again whatever the icon function made of it, so that item, face and
            // mark always agree.
            mark.SizeDelta = new Vector2(size);
            var animated = item.GameObject.AddComponent<AnimatedItem>();
            animated.ChildRect = face;
        }
        rt.GameObject.SetActive(true);
        return pool;
    }

    // --- coming faces ---

    private static void ComingFaces(MenusCanvas canvas)
    {
        // The container is tested and filled in the same step, so a second run would find the face
        // there and add nothing.
        if (IsEmpty(canvas.MatchmakingScreen))
        {
            var body = ComingFace(Content(canvas.MatchmakingScreen!), IconFont.Person, "searching_opponent", "coming_matchmaking");
            AddAction(body, "Cancel", "cancel", false, canvas.CancelMatchmaking, 20f);
        }
        if (IsEmpty(canvas.EquipmentsScreen))
        {
            var body = ComingFace(Content(canvas.EquipmentsScreen!), IconFont.Ball, "equipment", "coming_equipment");
            AddAction(body, "Back", "coming_back_home", false, canvas.HomeButton, 20f);
        }
        if (IsEmpty(canvas.StoreScreen))
        {
            var body = ComingFace(Content(canvas.StoreScreen!), IconFont.Store, "store", "coming_store");
            AddAction(body, "Back", "coming_back_home", false, canvas.HomeButton, 20f);
        }
        if (IsEmpty(canvas.ChestScreen))
        {
            var body = ComingFace(Content(canvas.ChestScreen!), IconFont.Chest, "chests", "coming_chest_view");
            // The way back goes through BeforeCloseChest and not HomeButton, because the chest
            // view is closed by a path of its own.
            AddAction(body, "Back", "coming_back_home", false, canvas.BeforeCloseChest, 20f);
        }
        // The chest area has no Content child, so its children are counted directly. Its note has
        // no button, since it only takes up part of the home panel and the tabs and Play stay in
        // reach.
        if (canvas.HomePanel?.ChestArea is { } area && area.Transform.ChildCount == 0)
        {
            var note = UiStyle.RoundedPanel("ComingChests", area.Transform, UiStyle.Box, 14f);
            note.RaycastTarget = false;
            note.RectTransform.Stretch(12, 40, 12, 40);
            var icon = IconFont.Glyph("Icon", note.Transform, IconFont.Chest, 54f, UiStyle.Accent.WithAlpha(0.85f));
            icon.RectTransform.Stretch(0, 40, 0, 0);
            var text = UiStyle.LocalizedLabel("Text", note.Transform, "coming_chests", 14f, UiStyle.TextDim);
            text.WordWrap = true;
            Band(text.RectTransform, top: false, 46f);
            // Band gives the full width and position zero, so both are changed after it: -24
            // leaves 12 free on each side.
            text.RectTransform.SizeDelta = new Vector2(-24, 46);
            text.RectTransform.AnchoredPosition = new Vector2(0, 12);
        }
    }

    /// <summary>
    /// A missing screen counts as not empty, which is why the callers can use the screen without
    /// another null check. A single child is enough to count as filled.
    /// </summary>
    private static bool IsEmpty(GameObject? screen) => screen is not null && Content(screen).Transform.ChildCount == 0;

    /// <summary>
    /// Lays out glow, icon, title and text from the card's top edge and returns the card, so that
    /// the caller can add a button at the bottom.
    /// </summary>
    private static RectTransform ComingFace(RectTransform parent, char glyph, string titleKey, string textKey)
    {
        var card = UiStyle.RoundedPanel("Coming", parent.Transform, UiStyle.Panel, 18f);
        UiStyle.Place(card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(312, 330), new Vector2(0, 10));
        var glow = UiStyle.Round("Glow", card.Transform, UiStyle.Accent.WithAlpha(0.35f), 150f, UiSprites.Glow);
        glow.RaycastTarget = false;
        UiStyle.Place(glow, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, -70));
        var icon = IconFont.Glyph("Icon", card.Transform, glyph, 64f, UiStyle.Accent);
        UiStyle.Place(icon, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2(0, -70));
        var title = UiStyle.LocalizedLabel("Title", card.Transform, titleKey, 22f, UiStyle.TextColor, bold: true, upperCase: true);
        UiStyle.Place(title, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(290, 30), new Vector2(0, -132));
        title.BestFit = true;
        title.MinFontSize = 12f;
        var text = UiStyle.LocalizedLabel("Text", card.Transform, textKey, 14f, UiStyle.TextDim);
        text.WordWrap = true;
        text.VerticalAlign = VerticalAlign.Top;
        // The text takes 154 to 224 from the top, and a button placed 20 above the bottom starts
        // at 330 - 20 - 44 = 266, so 42 units remain between them.
        UiStyle.Place(text, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(272, 70), new Vector2(0, -154));
        return card.RectTransform;
    }

    /// <summary>
    /// Adds a button to the card, with y as the distance from the card's bottom edge to the
    /// button's. A second one above a button at 20 needs at least 20 + 44 = 64.
    /// </summary>
    private static void AddAction(RectTransform card, string name, string key, bool primary, Action click, float y)
    {
        var size = new Vector2(236, 44);
        var button = primary ? UiStyle.AccentButton(name, card.Transform, size, key, 16f) : UiStyle.DarkButton(name, card.Transform, size, key, 16f);
        UiStyle.Place(button, new Vector2(0.5f, 0), new Vector2(0.5f, 0), size, new Vector2(0, y));
        button.OnClick += click;
    }

    // --- helpers ---

    internal static Button RoundIconButton(string name, Transform parent, char glyph, float size)
    {
        var face = UiStyle.Round(name, parent, new Color(0.22f, 0.27f, 0.38f, 1f), size);
        var ring = UiStyle.Round("Ring", face.Transform, new Color(1f, 1f, 1f, 0.25f), size, UiSprites.ThinRing);
        ring.RaycastTarget = false;
        // The glyph is scaled with the button: a size of 38 gives about 23.6.
        IconFont.Glyph("Icon", face.Transform, glyph, size * 0.62f, Color.White);
        var button = face.GameObject.AddComponent<Button>();
        button.PressScale = 0.9f;
        return button;
    }

    /// <summary>
    /// Pins a strip of the given height to the top or bottom edge at the parent's full width.
    /// Anchors and pivot share the same y, so the strip grows inward: with top it hangs down from
    /// the edge, otherwise it stands on it. It overwrites size and position, so adjustments belong
    /// after the call.
    /// </summary>
    internal static void Band(RectTransform rt, bool top, float height)
    {
        var y = top ? 1f : 0f;
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = Vector2.Zero;
    }

    // --- hooks: each screen's own file builds its content into the container it is given ---

    static partial void BuildLeagues(MenusCanvas canvas, RectTransform content);

    static partial void BuildMatchmaking(MenusCanvas canvas, RectTransform content);

    static partial void BuildEquipments(MenusCanvas canvas, RectTransform content);

    static partial void BuildStore(MenusCanvas canvas, RectTransform content);

    /// <summary>The chest-opening view, full screen, shown by the chests' own code.</summary>
    static partial void BuildChestView(MenusCanvas canvas, RectTransform content);

    /// <summary>The victory chest, the free chest and the four slots, in the home panel's place for them.</summary>
    static partial void BuildChestArea(MenusCanvas canvas, RectTransform area);

    /// <summary>The menus tutorial's overlay, above the screens.</summary>
    static partial void BuildTutorial(MenusCanvas canvas, Transform root);
}
