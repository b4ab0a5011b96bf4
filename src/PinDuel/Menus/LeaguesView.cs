/*
 * Builds widget trees in code for the league carousel, the matchmaking screen and two popups, and
 * wires each tree to the component that runs it. BuildLeagues sets up the drag band, the snapping
 * and the screen component first, because BuildCard needs the last two for the cards it adds to
 * the content. Many labels are left blank here: LeagueUI.Fill and Matchmaking.GoToLoaded write
 * them later through the references assigned during the build. Taps go the other way, from a
 * button's OnClick into a method of the component. The class keeps no state between calls, just
 * sizes and colours, so a layout number that a component also uses has to be changed in both
 * places.
 */
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Menus.Popups;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>Builds the league screen with its cards, the matchmaking screen and the two league popups.</summary>
public static class LeaguesView
{
    /// <summary>
    /// Derived from LeagueUI.HalfWidth, 85 * 2 = 170, so the drawn card and the off-screen test in
    /// LeagueUI keep the same width.
    /// </summary>
    public const float CardWidth = LeagueUI.HalfWidth * 2f;
    public const float CardHeight = 340f;
    /// <summary>
    /// The distance from one card to the next. With cards 170 wide it leaves a gap of 20 at full
    /// scale. The content's width and the snapping both use it, so the two agree on where a page
    /// lies.
    /// </summary>
    public const int PageWidth = 190;

    /// <summary>Height the menus' top bar takes; the league screen's header sits below it.</summary>
    public const float TopBarHeight = MenusBuilder.TopBarHeight;

    private static readonly Color TrophyColor = Color.FromHex("#FFD166");
    private static readonly Color Win = Color.FromHex("#7BE07B");
    /// <summary>
    /// Also colours the entry fee that both players pay on the matchmaking screen, not just the
    /// trophies lost.
    /// </summary>
    private static readonly Color Loss = Color.FromHex("#FF7A85");

    /// <summary>The league screen, one card per league of the catalog; its container shows and hides it.</summary>
    public static Leagues BuildLeagues(Transform parent, MenusCanvas canvas, IReadOnlyList<LeagueData> leagues)
    {
        var root = Ui.Stretched("Leagues", parent);

        var back = MenusBuilder.RoundIconButton("Back", root.Transform, IconFont.Back, 34f);
        // Y is measured from the top edge and grows upwards, so this puts the button 12 units
        // below the top bar. The title uses the same offset to stay level with it.
        UiStyle.Place(back, new Vector2(0, 1), new Vector2(0, 1), new Vector2(34, 34), new Vector2(12, -TopBarHeight - 12));
        var title = UiStyle.LocalizedLabel("Title", root.Transform, "leagues", 24f, UiStyle.Accent, bold: true, upperCase: true);
        UiStyle.Place(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(200, 34), new Vector2(0, -TopBarHeight - 12));

        var pill = UiStyle.RoundedPanel("Trophies", root.Transform, UiStyle.Panel, 14f);
        pill.RaycastTarget = false;
        UiStyle.Place(pill, new Vector2(1, 1), new Vector2(1, 1), new Vector2(84, 30), new Vector2(-12, -TopBarHeight - 14));
        var cup = Glyph("Cup", pill.Transform, IconFont.Trophy, 20f, TrophyColor);
        UiStyle.Place(cup, new Vector2(0, 0.5f), new Vector2(22, 22), new Vector2(18, 0));
        var trophies = UiStyle.Text("Value", pill.Transform, "0", 16f, UiStyle.TextColor, bold: true, HorizontalAlign.Right);
        // The left inset of 30 keeps the number clear of the cup, which is 22 wide and placed at x
        // 18.
        trophies.RectTransform.Stretch(30, 0, 10, 0);

        var view = Ui.Rect("Carousel", root.Transform);
        view.AnchorMin = new Vector2(0, 0.5f);
        view.AnchorMax = new Vector2(1, 0.5f);
        // The anchors span the parent's width, so a zero width here means full width. The height
        // is the card's plus 30, 340 + 30 = 370, which leaves room above and below the cards.
        view.SizeDelta = new Vector2(0, CardHeight + 30);
        view.AnchoredPosition = new Vector2(0, -24);
        // The whole band takes the drag, not only the cards.
        var hit = view.GameObject.AddComponent<Image>();
        // Clear makes the image invisible while it still receives the drag. Its RaycastTarget must
        // stay on, unlike that of the decorative panels.
        hit.Color = Color.Clear;
        var content = Ui.Rect("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        // One page per league, growing to the right from the left edge: five leagues give 5 * 190
        // = 950. An empty list gives zero width and no cards.
        content.SizeDelta = new Vector2(PageWidth * leagues.Count, 0);
        content.AnchoredPosition = Vector2.Zero;

        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // The band does not cut off what leaves it. Cards that are fully off screen are handled by
        // LeagueUI, which disables their widgets.
        scroll.ClipContent = false;
        var snap = view.GameObject.AddComponent<ScrollViewSnap>();
        // The snapping needs the content before it can scroll, and each card keeps a reference to
        // the snap to ask for its scale.
        ConfigureSnap(snap, content);

        var screen = root.GameObject.AddComponent<Leagues>();
        screen.MenusCanvas = canvas;
        screen.ScrollViewSnap = snap;
        screen.PlayerTrophies = trophies;
        // Cancel just raises the screen's OnCancel event, so leaving the screen is up to whoever
        // subscribes to it.
        back.OnClick += screen.Cancel;
        // The list order is the carousel order. LeagueUI takes its sibling index as its page
        // number when it asks for its scale, so another child placed among the cards in the
        // content would shift the scale of those after it.
        foreach (var league in leagues)
            BuildCard(content.Transform, league, snap, screen);

        var hint = UiStyle.LocalizedLabel("Hint", root.Transform, "leagues_swipe_hint", 13f, UiStyle.TextDim);
        UiStyle.Place(hint, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(320, 20), new Vector2(0, 28));
        return screen;
    }

    /// <summary>
    /// Builds one card and returns its component. The league data is used here for the tint, the
    /// emblem, the object's name and the number; fees, prizes and trophy counts are written by
    /// LeagueUI, which looks the league up again by that number.
    /// </summary>
    public static LeagueUI BuildCard(Transform content, LeagueData league, ScrollViewSnap snap, Leagues screen)
    {
        var tint = LeagueEmblem.ColorOf(league);
        var root = Ui.Rect("League" + league.League, content);
        root.AnchorMin = new Vector2(0, 0.5f);
        root.AnchorMax = new Vector2(0, 0.5f);
        // Both anchors are the same point, so this is the card's real size, 170 by 340, and not an
        // offset from the parent's size.
        root.SizeDelta = new Vector2(CardWidth, CardHeight);

        var border = UiStyle.RoundedPanel("Border", root.Transform, tint.WithAlpha(0.9f), 18f);
        border.RaycastTarget = false;
        // Negative insets push the panel 2 units out on each side. The card is added after it and
        // covers the middle, which leaves a thin tinted rim; in the reverse order the border would
        // cover the card.
        border.RectTransform.Stretch(-2, -2, -2, -2);
        var card = UiStyle.RoundedPanel("Card", root.Transform, UiStyle.PanelSolid, 16f);
        card.RaycastTarget = false;
        card.RectTransform.Stretch();
        var shine = Ui.Image("Shine", card.Transform, tint.WithAlpha(0.3f));
        shine.Texture = UiSprites.Glow;
        shine.RaycastTarget = false;
        UiStyle.Place(shine, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(240, 180), new Vector2(0, -70));

        var title = UiStyle.Text("Title", card.Transform, "", 17f, UiStyle.TextColor, bold: true);
        UiStyle.Place(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(150, 24), new Vector2(0, -10));
        var emblem = LeagueEmblem.Build("Icon", card.Transform, 86f, league);
        UiStyle.Place(emblem.GetComponent<RectTransform>()!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(86, 86), new Vector2(0, -40));

        // The two boxes are 74 wide and centred at -40 and 40, so they span -77 to -3 and 3 to 77,
        // with a gap of 6 between them and 8 to the card's edges.
        var entry = Amount(card.Transform, "Entry", "entry", new Vector2(-40, 0));
        var prize = Amount(card.Transform, "Prize", "prize", new Vector2(40, 0));

        // Trophies for a win and for a loss.
        var win = TrophyDelta(card.Transform, "Win", Win, new Vector2(-36, -196));
        // These rows are 22 high and start 196 below the top, so they end at 218, just above the
        // bar at 224. Moving one block of the card means checking its neighbours in the same way.
        var loss = TrophyDelta(card.Transform, "Loss", Loss, new Vector2(36, -196));

        var barBack = UiStyle.RoundedPanel("BarBack", card.Transform, new Color(0f, 0f, 0f, 0.35f), 7f);
        barBack.RaycastTarget = false;
        // Shifted 12 to the right to make up for the cup on its left, so that bar and cup together
        // look centred on the card.
        UiStyle.Place(barBack, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(126, 18), new Vector2(12, -224));
        var bar = UiStyle.RoundedPanel("Bar", barBack.Transform, TrophyColor, 7f);
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch(1, 1, 1, 1);
        // The fill amount cuts the image instead of resizing it. LeagueUI sets it to held trophies
        // over the league's total, so 30 of 120 shows a quarter, and clamps it between 0 and 1.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        // Added after the bar so that the count is drawn on top of the fill.
        var held = UiStyle.Text("Trophies", barBack.Transform, "", 12f, UiStyle.TextColor, bold: true);
        // Beside the bar, so a small fill is not hidden behind it.
        var cup = Glyph("Cup", barBack.Transform, IconFont.Trophy, 22f, TrophyColor);
        UiStyle.Place(cup, new Vector2(0, 0.5f), new Vector2(24, 24), new Vector2(-16, 0));

        var play = UiStyle.AccentButton("Play", card.Transform, new Vector2(136, 46), "play", 20f);
        UiStyle.Place(play, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(136, 46), new Vector2(0, 18));

        // Shares the bottom of the card with the play button. LeagueUI shows one and hides the
        // other.
        var locked = Ui.Rect("Locked", card.Transform);
        UiStyle.Place(locked, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(150, 66), new Vector2(0, 12));
        var lockPanel = UiStyle.RoundedPanel("Panel", locked.Transform, new Color(0f, 0f, 0f, 0.45f), 12f);
        // RaycastTarget is not switched off here, because this panel carries the button that takes
        // the tap on a locked card.
        lockPanel.RectTransform.Stretch();
        var padlock = Glyph("Padlock", locked.Transform, IconFont.Lock, 26f, UiStyle.TextDim);
        UiStyle.Place(padlock, new Vector2(0.5f, 1), new Vector2(28, 28), new Vector2(0, -18));
        // LeagueUI writes the missing trophies here: a league that opens at 300 shows 80 to a
        // player with 220. At zero or less the league is open and the parent is hidden.
        var lack = UiStyle.Text("Need", locked.Transform, "", 13f, UiStyle.Accent, bold: true);
        UiStyle.Place(lack, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(146, 20), new Vector2(0, 8));
        // LeagueUI.Start reads this flag as the card's first state, so a card begins unlocked with
        // its play button on. The refresh that follows swaps the two if the player has too few
        // trophies.
        locked.GameObject.SetActive(false);
        // A tap on a locked card explains the lock.
        var lockedButton = lockPanel.GameObject.AddComponent<Button>();
        lockedButton.PressScale = 0.97f;
        var number = league.League;
        // Both buttons send the same call with just the league number. The card does not pass on
        // whether it was locked, so the receiver has to check that itself.
        lockedButton.OnClick += () => screen.SelectLeague(number);
        play.OnClick += () => screen.SelectLeague(number);

        // Added once the card's graphics exist, because LeagueUI collects the Image, RawImage and
        // Label children to switch them off out of sight. A widget added after that collection
        // would not be switched with the rest.
        var ui = root.GameObject.AddComponent<LeagueUI>();
        ui.League = league.League;
        ui.ScrollViewSnap = snap;
        ui.Icon = emblem;
        ui.Bar = bar;
        ui.Title = title;
        ui.Entry = entry;
        ui.Prize = prize;
        ui.WinTrophies = win;
        ui.LossTrophies = loss;
        ui.Trophies = held;
        ui.LackTrophies = lack;
        ui.Locked = locked.GameObject;
        ui.Play = play.GameObject;
        return ui;
    }

    private static Label Glyph(string name, Transform parent, char glyph, float size, Color color)
    {
        // An icon drawn over a button or the drag band would otherwise take the tap itself, as the
        // padlock would on the locked panel.
        var label = IconFont.Glyph(name, parent, glyph, size, color);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The carousel's snapping, tuned for cards a page apart.</summary>
    public static void ConfigureSnap(ScrollViewSnap snap, RectTransform content)
    {
        snap.ContentRect = content;
        // Has to match the step used for the content's width, or the snapped positions drift away
        // from the cards, further with each page.
        snap.PageWidth = PageWidth;
        snap.AnimationSpeed = 0.2f;
        snap.MinScale = 0.82f;
        snap.ChangeTolerance = 0.08f;
    }

    /// <summary>
    /// Builds a captioned coin box and returns its blank value label. Only the X of the offset is
    /// used; the height is fixed so that entry and prize stay in line.
    /// </summary>
    private static Label Amount(Transform card, string name, string captionKey, Vector2 offset)
    {
        var box = UiStyle.RoundedPanel(name, card, UiStyle.Box, 10f);
        box.RaycastTarget = false;
        UiStyle.Place(box, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(74, 50), new Vector2(offset.X, -134));
        var caption = UiStyle.LocalizedLabel("Caption", box.Transform, captionKey, 10f, UiStyle.TextDim, bold: true, upperCase: true);
        UiStyle.Place(caption, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(70, 16), new Vector2(0, -4));
        var coin = Icons.Coin("Coin", box.Transform, 14f);
        coin.AnchorMin = coin.AnchorMax = new Vector2(0, 0);
        // Level with the value's middle: the value is 22 high and starts 4 from the bottom, so its
        // centre is also at 15. The value is moved 8 to the right to make way for the coin.
        coin.AnchoredPosition = new Vector2(13, 15);
        var value = UiStyle.Text("Value", box.Transform, "", 15f, UiStyle.Accent, bold: true);
        UiStyle.Place(value, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(52, 22), new Vector2(8, 4));
        // Large amounts shrink from 15 down to 9 to stay inside the 52 units beside the coin.
        value.BestFit = true;
        value.MinFontSize = 9f;
        return value;
    }

    /// <summary>
    /// Builds a cup with a blank number beside it and returns the number. Unlike Amount it uses
    /// both parts of the offset. The plus or minus sign comes from LeagueUI with the text.
    /// </summary>
    private static Label TrophyDelta(Transform card, string name, Color color, Vector2 offset)
    {
        var holder = Ui.Rect(name, card);
        UiStyle.Place(holder, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(66, 22), offset);
        var cup = Glyph("Cup", holder.Transform, IconFont.Trophy, 18f, TrophyColor);
        UiStyle.Place(cup, new Vector2(0, 0.5f), new Vector2(20, 20), new Vector2(10, 0));
        var value = UiStyle.Text("Value", holder.Transform, "", 15f, color, bold: true, HorizontalAlign.Left);
        value.RectTransform.Stretch(25, 0, 0, 0);
        return value;
    }

    /// <summary>The matchmaking screen: the search view with its spinner and the view of both players.</summary>
    public static Matchmaking BuildMatchmaking(Transform parent)
    {
        var root = Ui.Stretched("Matchmaking", parent);
        // Created before its widgets so that the buttons below can bind to its methods. It
        // switches between two child views, Loading for the search and Loaded for the two players.
        var mm = root.GameObject.AddComponent<Matchmaking>();

        var loading = Ui.Stretched("Loading", root.Transform);
        var spinner = Ui.Rect("Spinner", loading.Transform);
        UiStyle.Place(spinner, new Vector2(0.5f, 0.5f), new Vector2(170, 170), new Vector2(0, 70));
        var glow = UiStyle.Round("Glow", spinner.Transform, UiStyle.Accent.WithAlpha(0.25f), 240f, UiSprites.Glow);
        glow.RaycastTarget = false;
        var track = UiStyle.Round("Track", spinner.Transform, new Color(1f, 1f, 1f, 0.1f), 170f, UiSprites.Ring);
        track.RaycastTarget = false;
        // Matchmaking turns Fill2 in steps and gives Fill3 the opposite angle, so the arcs run
        // against each other. They are nested around the ball: 170, then 124, then 76 for the
        // ball.
        mm.Fill2 = Arc(spinner.Transform, "Fill2", 170f, UiStyle.Accent, 0.3f);
        mm.Fill3 = Arc(spinner.Transform, "Fill3", 124f, InGameUiBuilder.OpponentColor, 0.45f);
        var own = Ui.Rect("Ball", spinner.Transform).GameObject.AddComponent<RawImage>();
        own.RaycastTarget = false;
        own.RectTransform.SizeDelta = new Vector2(76, 76);
        var ownBall = own;
        var searching = UiStyle.LocalizedLabel("Searching", loading.Transform, "searching_opponent", 18f, UiStyle.TextColor, bold: true);
        UiStyle.Place(searching, new Vector2(0.5f, 0.5f), new Vector2(320, 26), new Vector2(0, -42));

        var playOff = UiStyle.AccentButton("PlayOff", loading.Transform, new Vector2(230, 50), "mm_play_bot", 18f);
        UiStyle.Place(playOff, new Vector2(0.5f, 0.5f), new Vector2(230, 50), new Vector2(0, -106));
        playOff.OnClick += mm.PlayOff;
        // The active flag of this object is also state: Matchmaking counts down to the bot only
        // while it is active.
        mm.PlayOffButton = playOff.GameObject;
        var countdown = UiStyle.Text("Countdown", loading.Transform, "", 13f, UiStyle.TextDim);
        UiStyle.Place(countdown, new Vector2(0.5f, 0.5f), new Vector2(320, 20), new Vector2(0, -146));
        countdown.BestFit = true;
        countdown.MinFontSize = 10f;
        mm.CountdownLabel = countdown;

        var cancel = UiStyle.DarkButton("Cancel", loading.Transform, new Vector2(170, 46), "cancel", 17f);
        UiStyle.Place(cancel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(170, 46), new Vector2(0, 40));
        cancel.OnClick += mm.Cancel;
        mm.Loading = loading.GameObject;

        var loaded = Ui.Stretched("Loaded", root.Transform);
        // Built without a league, since the match is not known yet. GoToLoaded puts the right
        // badge on it.
        var emblem = LeagueEmblem.Build("Emblem", loaded.Transform, 92f);
        UiStyle.Place(emblem.GetComponent<RectTransform>()!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(92, 92), new Vector2(0, -60));
        mm.Emblem = emblem;
        mm.LoadedTitle = UiStyle.Text("Title", loaded.Transform, "", 24f, UiStyle.Accent, bold: true);
        UiStyle.Place(mm.LoadedTitle, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(240, 32), new Vector2(0, -158));

        var stage = Ui.Rect("Stage", loaded.Transform);
        UiStyle.Place(stage, new Vector2(0.5f, 0.5f), new Vector2(360, 220), new Vector2(0, 40));
        var vs = UiStyle.LocalizedLabel("Versus", stage.Transform, "mm_vs", 22f, UiStyle.TextDim, bold: true, upperCase: true);
        UiStyle.Place(vs, new Vector2(0.5f, 0.5f), new Vector2(60, 30), new Vector2(0, 30));
        (mm.PlayerBall, mm.PlayerLabel, mm.PlayerBallName, mm.PlayerLevel, mm.PlayerCost, mm.PlayerCostCanvas) =
            Side(stage.Transform, "Player", InGameUiBuilder.PlayerColor, -80);
        (mm.OpponentBall, mm.OpponentLabel, mm.OpponentBallName, mm.OpponentLevel, mm.OpponentCost, mm.OpponentCostCanvas) =
            Side(stage.Transform, "Opponent", InGameUiBuilder.OpponentColor, 80);
        // Side puts the ball directly under its group, so the parent is that group. Badges added
        // to it slide in together with the opponent.
        var opponentGroup = mm.OpponentBall.Transform.Parent!;

        // Under the opponent: a blinking online badge, or the plain bot mark.
        var online = UiStyle.RoundedPanel("Online", opponentGroup, Color.FromHex("#2BB673"), 10f);
        online.RaycastTarget = false;
        UiStyle.Place(online, new Vector2(0.5f, 0.5f), new Vector2(78, 22), new Vector2(0, -112));
        UiStyle.LocalizedLabel("Label", online.Transform, "mm_online", 12f, Color.White, bold: true, upperCase: true);
        mm.MultiplayerGroup = online.GameObject.AddComponent<FadeGroup>();
        // Hidden by alpha because this badge fades in and out, while the bot mark at the same spot
        // is switched by its active flag. GoToLoaded shows one of them. Its five alternating fades
        // start from 0 and end on 1, so the badge stays visible; an even count would leave it
        // hidden.
        mm.MultiplayerGroup.Alpha = 0f;
        var bot = UiStyle.RoundedPanel("Bot", opponentGroup, new Color(0.4f, 0.45f, 0.55f, 1f), 10f);
        bot.RaycastTarget = false;
        UiStyle.Place(bot, new Vector2(0.5f, 0.5f), new Vector2(78, 22), new Vector2(0, -112));
        UiStyle.LocalizedLabel("Label", bot.Transform, "mm_bot", 12f, Color.White, bold: true, upperCase: true);
        bot.GameObject.SetActive(false);
        mm.BotMark = bot.GameObject;

        mm.PrizeLabel = ResultPanelBuilder.PrizeBox(loaded.Transform, new Vector2(200, 46), new Vector2(0, -150), 22f);
        // Stays off until LoadedAnimation turns it on and turns the search view off.
        loaded.GameObject.SetActive(false);
        mm.Loaded = loaded.GameObject;
        mm.SearchBall = ownBall;
        return mm;
    }

    /// <summary>
    /// Returns the source's transform, not the arc's: turning the source carries the arc with it as
    /// its child.
    /// </summary>
    private static RectTransform Arc(Transform parent, string name, float size, Color color, float gap)
    {
        // The image only holds the amount and colour; the arc with round ends is drawn by its child.
        var source = UiStyle.Round(name, parent, color, size, UiSprites.Ring);
        source.RaycastTarget = false;
        // The gap is the open share of the circle, so 0.3 leaves an arc of 0.7.
        source.FillAmount = 1f - gap;
        // Disables just the image component. The object stays active, so its child still draws.
        source.Enabled = false;
        var arc = Ui.Rect("Arc", source.Transform).GameObject.AddComponent<ArcFill>();
        arc.RectTransform.Stretch();
        arc.Source = source;
        arc.Thickness = 0.1f;
        return source.RectTransform;
    }

    /// <summary>
    /// Builds one player's column. Four of the returned values are labels and the callers unpack
    /// them by position, so a changed order here would still compile and put texts in the wrong
    /// places.
    /// </summary>
    private static (RawImage Ball, Label Name, Label BallName, Label Level, Label Cost, FadeGroup CostGroup) Side(Transform stage, string name,
        Color color, float x)
    {
        var group = Ui.Rect(name, stage);
        // X is -80 or 80, the same spots where LoadedAnimation ends its slide. That slide moves
        // the ball's parent, so the ball has to stay a direct child of this group.
        UiStyle.Place(group, new Vector2(0.5f, 0.5f), new Vector2(150, 220), new Vector2(x, 0));
        var ring = UiStyle.Round("Ring", group.Transform, color, 96f, UiSprites.Ring);
        ring.RaycastTarget = false;
        UiStyle.Place(ring, new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, 30));
        var ball = Ui.Rect("Ball", group.Transform).GameObject.AddComponent<RawImage>();
        ball.RaycastTarget = false;
        UiStyle.Place(ball, new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2(0, 30));
        var player = UiStyle.Text("Name", group.Transform, "", 16f, UiStyle.TextColor, bold: true);
        UiStyle.Place(player, new Vector2(0.5f, 0.5f), new Vector2(146, 22), new Vector2(0, -34));
        player.BestFit = true;
        player.MinFontSize = 10f;
        var ballName = UiStyle.Text("BallName", group.Transform, "", 12f, UiStyle.TextDim);
        UiStyle.Place(ballName, new Vector2(0.5f, 0.5f), new Vector2(146, 18), new Vector2(0, -56));
        ballName.BestFit = true;
        ballName.MinFontSize = 8f;
        var level = UiStyle.Text("Level", group.Transform, "", 12f, color, bold: true);
        UiStyle.Place(level, new Vector2(0.5f, 0.5f), new Vector2(146, 18), new Vector2(0, -76));

        var costBox = Ui.Rect("Cost", group.Transform);
        UiStyle.Place(costBox, new Vector2(0.5f, 0.5f), new Vector2(100, 30), new Vector2(0, 60));
        // The fade acts on the box, while CostAnimation moves and hides the label inside it. With
        // the two apart, the animation can put the label back at the box's centre each time.
        var costGroup = costBox.GameObject.AddComponent<FadeGroup>();
        var cost = UiStyle.Text("Value", costBox.Transform, "", 20f, Loss, bold: true);
        // Negative insets widen the label by 40 on both sides, from the box's 100 to 180, so a
        // long fee has room.
        cost.RectTransform.Stretch(-40, 0, -40, 0);
        return (ball, player, ballName, level, cost, costGroup);
    }

    /// <summary>Template: not enough coins, with the store and video offers.</summary>
    public static LeaguePopup BuildLeaguePopup(Transform parent)
    {
        var (root, card) = PopupViews.Card<LeaguePopup>("LeaguePopup", parent, 310f, out var popup);
        // The content label and its parent come from PopupViews.Card; without them this line fails
        // at once. The parent is moved, and the label inside goes with it.
        var content = popup.ContentLabel!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        // Below the emblem, which starts 58 from the top and is 78 high, so it ends at 136.
        content.AnchoredPosition = new Vector2(0, -146);
        content.SizeDelta = new Vector2(-36, 44);
        var emblem = LeagueEmblem.Build("Thumb", card.Transform, 78f);
        UiStyle.Place(emblem.GetComponent<RectTransform>()!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(78, 78), new Vector2(0, -58));
        popup.Thumb = emblem;

        // The offers stack from the bottom: video from 22 to 66, store from 74 to 118, with 8
        // between them.
        var store = OfferButton(card, "Store", "league_store_offer", 74f);
        // The popup tells the offers apart by number, 1 for the store and 2 for the video, so
        // these have to agree with its Option method.
        store.OnClick += () => popup.Option(1);
        popup.StoreOffer = store.GameObject;
        var video = OfferButton(card, "Video", "league_video_offer", 22f);
        video.OnClick += () => popup.Option(2);
        popup.RewardOffer = video.GameObject;

        var close = Icons.CloseButton("Close", card.Transform, 30f);
        UiStyle.Place(close, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(-14, -14));
        close.OnClick += popup.Decline;
        // Done last, so that anything activation starts in the popup finds its references and
        // handlers in place.
        root.SetActive(true);
        return popup;
    }

    private static Button OfferButton(Image card, string name, string key, float bottom)
    {
        // The caption is then found by its child name, "Label". A button style that named it
        // differently would fail here with a null reference.
        var button = UiStyle.AccentButton(name, card.Transform, new Vector2(260, 44), key, 16f);
        UiStyle.Place(button, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(260, 44), new Vector2(0, bottom));
        // Long captions in some languages shrink to fit the button.
        var caption = button.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
        caption.RectTransform.Stretch(12, 0, 12, 0);
        // The insets leave 260 - 24 = 236 units for the text, which shrinks from 16 down to 10 to
        // fit.
        caption.BestFit = true;
        caption.MinFontSize = 10f;
        return button;
    }

    /// <summary>Template: the trophies a league still needs.</summary>
    public static NoTrophiesPopup BuildNoTrophiesPopup(Transform parent)
    {
        var (root, card) = PopupViews.Card<NoTrophiesPopup>("NoTrophiesPopup", parent, 270f, out var popup);
        var emblem = LeagueEmblem.Build("Thumb", card.Transform, 78f);
        UiStyle.Place(emblem.GetComponent<RectTransform>()!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(78, 78), new Vector2(0, -58));
        popup.Thumb = emblem;
        // A child of the emblem, anchored to its lower right corner, so it follows the emblem when
        // that is moved.
        var lockIcon = Glyph("Lock", emblem.Transform, IconFont.Lock, 28f, Color.White);
        UiStyle.Place(lockIcon, new Vector2(1, 0), new Vector2(30, 30), new Vector2(-4, 6));
        var lack = UiStyle.Text("Lack", card.Transform, "", 15f, UiStyle.TextColor);
        UiStyle.Place(lack, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(CardTextWidth, 48), new Vector2(0, -146));
        lack.WordWrap = true;
        popup.LackTrophies = lack;
        PopupViews.ButtonRow(card, "AcceptGroup", ("Accept", "ok", true, popup.Accept));
        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// 18 units free on both sides of the centred text.
    /// </summary>
    private const float CardTextWidth = PopupViews.CardWidth - 36f;
}
