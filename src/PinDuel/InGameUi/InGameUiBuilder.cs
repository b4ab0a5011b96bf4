using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;
using PinDuel.Lane;
using PinDuel.Menus.Popups;
using PinDuel.Menus.Tutorial;

namespace PinDuel.InGameUi;

/// <summary>
/// Builds the match screen in code: the top bar with both sides, the side widgets, the banners, the tutorial's hand
/// and overlay, the result panel and the popups, all wired to one <see cref="InGameCanvas"/>.
/// </summary>
public static class InGameUiBuilder
{
    public const float TopBarHeight = 156f;
    public const float TurnTime = 20f;

    public static readonly Color PlayerColor = Color.FromHex("#FFB627");
    public static readonly Color OpponentColor = Color.FromHex("#4CC9F0");

    /// <summary>
    /// Creates the canvas and everything on it; the HUD stays hidden until the first <see cref="InGameCanvas.InitUI"/>
    /// and the result panel until <see cref="InGameCanvas.ShowResult"/>.
    /// </summary>
    public static InGameCanvas Build(IInGameUiServices? services = null)
    {
        var canvasComponent = Ui.Canvas("InGameCanvas", sortOrder: 10);
        var root = canvasComponent.GameObject;
        root.SetActive(false);
        var canvas = root.AddComponent<InGameCanvas>();
        if (services is not null)
            canvas.Services = services;

        var hudRt = Ui.Stretched("HUD", root.Transform);
        var hud = hudRt.GameObject.AddComponent<HUD>();
        hud.InGameCanvas = canvas;
        canvas.Hud = hud;
        canvas.TopBarPanel = BuildTopBar(hud, hudRt.Transform);
        BuildQuitButton(hud, hudRt.Transform);
        canvas.Counter = BuildCounter(hudRt.Transform);
        hud.PlayerStats = BuildStats(hud, hudRt.Transform);
        hud.SuperBall = BuildSuperBallButton(hud, hudRt.Transform);
        hudRt.GameObject.SetActive(false);

        // Under the banners, so "release here" stays bright over the dark.
        canvas.TutorialOverlay = BuildSpotlight(canvas, root.Transform);
        canvas.TextInfo = BuildBanners(root.Transform);
        canvas.ThrowHint = BuildNote(root.Transform, "ThrowHint", new Vector2(280, 34), Vector2.Zero, Vector2.Zero);
        canvas.OnlineNotice = BuildNote(root.Transform, "OnlineNotice", new Vector2(330, 44), new Vector2(0.5f, 1), new Vector2(0, -TopBarHeight - 60));
        canvas.AimReadout = BuildAimReadout(root.Transform);
        canvas.StrikeSpare = BuildStrikeSpare(root.Transform);
        canvas.Finger = BuildFinger(root.Transform);

        var (panelObj, panel) = ResultPanelBuilder.Build(root.Transform, canvas);
        canvas.ResultPanel = panel;
        canvas.ResultPanelObject = panelObj;

        canvas.Popups = PopupViews.CreateController(root.Transform);
        root.AddComponent<InGameBackKey>().Canvas = canvas;
        root.SetActive(true);
        return canvas;
    }

    // The canvas's reference width: the widest the match screen's content column grows.
    private const float ReferenceWidth = 360f;

    private static GameObject BuildTopBar(HUD hud, Transform parent)
    {
        var bar = Ui.Rect("TopBar", parent);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, TopBarHeight);
        bar.AnchoredPosition = Vector2.Zero;
        // Solid: the hall's ceiling lights behind a see-through bar read as smudges on the sheets.
        var bg = Ui.Image("Background", bar.Transform, UiStyle.PanelSolid.WithAlpha(1f));
        bg.Texture = UiSprites.Sheen;
        bg.RectTransform.Stretch();
        var edge = Ui.Image("Edge", bar.Transform, UiStyle.Accent.WithAlpha(0.7f));
        edge.RaycastTarget = false;
        edge.Texture = UiSprites.Band;
        UiStyle.Place(edge, new Vector2(0.5f, 0), new Vector2(360, 3), Vector2.Zero);

        // The names, prize and sheets keep the reference width in the middle of a wider window, so the sheets always
        // span the header above them; only the bar's background reaches the edges.
        var column = Ui.Rect("Column", bar.Transform);
        column.AnchorMin = new Vector2(0.5f, 0);
        column.AnchorMax = new Vector2(0.5f, 1);
        column.Pivot = new Vector2(0.5f, 1);
        column.SizeDelta = new Vector2(ReferenceWidth, 0);
        column.AnchoredPosition = Vector2.Zero;
        (hud.PlayerThumb, hud.PlayerTimer, hud.PlayerTitle, hud.PlayerScore) = BuildSide(column.Transform, left: true);
        (hud.OpponentThumb, hud.OpponentTimer, hud.OpponentTitle, hud.OpponentScore) = BuildSide(column.Transform, left: false);
        hud.PlayerTurnGlow = column.Transform.Find("Player/TurnGlow")!.GameObject.GetComponent<Image>();
        hud.OpponentTurnGlow = column.Transform.Find("Opponent/TurnGlow")!.GameObject.GetComponent<Image>();
        hud.OpponentBotMark = BuildBotMark(column.Transform.Find("Opponent")!);
        BuildOwnSideMark(column.Transform.Find("Player")!, 36f);

        var prize = UiStyle.RoundedPanel("Prize", column.Transform, UiStyle.Box, 10f);
        prize.RaycastTarget = false;
        UiStyle.Place(prize, new Vector2(0.5f, 1), new Vector2(78, 40), new Vector2(0, -23));
        var caption = UiStyle.LocalizedLabel("Caption", prize.Transform, "prize", 9f, UiStyle.TextDim, bold: true, upperCase: true);
        Band(caption.RectTransform, top: true, 14f, 2f);
        var coin = Icons.Coin("Coin", prize.Transform, 14f);
        coin.AnchoredPosition = new Vector2(-22, -6);
        hud.PrizeLabel = UiStyle.Text("Value", prize.Transform, "", 16f, UiStyle.Accent, bold: true);
        Band(hud.PrizeLabel.RectTransform, top: false, 24f, 2f);
        hud.PrizeLabel.RectTransform.SizeDelta = new Vector2(-30, 24);
        hud.PrizeLabel.RectTransform.AnchoredPosition = new Vector2(9, 2);
        hud.PrizeLabel.BestFit = true;
        hud.PrizeLabel.MinFontSize = 10f;

        hud.PlayerScoresheetUI = ScoresheetView.Build("PlayerSheet", column.Transform, PlayerColor);
        UiStyle.Place(hud.PlayerScoresheetUI, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(ScoresheetView.Width, 38), new Vector2(4, -68));
        hud.OpponentScoresheetUI = ScoresheetView.Build("OpponentSheet", column.Transform, OpponentColor);
        UiStyle.Place(hud.OpponentScoresheetUI, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(ScoresheetView.Width, 38), new Vector2(4, -110));
        return bar.GameObject;
    }

    private static (RawImage Thumb, Timer Timer, Label Name, Label Score) BuildSide(Transform bar, bool left)
    {
        var side = left ? 0f : 1f;
        var dir = left ? 1f : -1f;
        var color = left ? PlayerColor : OpponentColor;
        var holder = Ui.Rect(left ? "Player" : "Opponent", bar);
        UiStyle.Place(holder, new Vector2(side, 1), new Vector2(side, 1), new Vector2(54, 54), new Vector2(8 * dir, -6));

        var glow = UiStyle.Round("TurnGlow", holder.Transform, color.WithAlpha(0f), 84f, UiSprites.Glow);
        glow.RaycastTarget = false;
        var track = UiStyle.Round("Track", holder.Transform, new Color(1f, 1f, 1f, 0.14f), 54f, UiSprites.Ring);
        track.RaycastTarget = false;
        var thumb = Ui.Rect("Thumb", holder.Transform).GameObject.AddComponent<RawImage>();
        thumb.RaycastTarget = false;
        thumb.RectTransform.SizeDelta = new Vector2(42, 42);
        thumb.Texture = BallThumbnails.For((Profile.BallData?)null);

        var fill = UiStyle.Round("Timer", holder.Transform, color, 54f, UiSprites.Ring);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        fill.Enabled = false;
        var arc = Ui.Rect("Arc", fill.Transform).GameObject.AddComponent<ArcFill>();
        arc.RectTransform.Stretch();
        arc.Source = fill;
        var count = UiStyle.Text("Count", fill.Transform, "", 24f, Color.White, bold: true);
        count.OutlineWidth = 1.6f;
        var timer = fill.GameObject.AddComponent<Timer>();
        timer.TotalTime = TurnTime;
        timer.CalmColor = color;

        var name = UiStyle.Text("Name", bar, "", 14f, UiStyle.TextColor, bold: true, left ? HorizontalAlign.Left : HorizontalAlign.Right);
        UiStyle.Place(name, new Vector2(side, 1), new Vector2(side, 1), new Vector2(108, 18), new Vector2(68 * dir, -5));
        name.BestFit = true;
        name.MinFontSize = 9f;
        var score = UiStyle.Text("Score", bar, "0", 28f, color, bold: true, left ? HorizontalAlign.Left : HorizontalAlign.Right);
        UiStyle.Place(score, new Vector2(side, 1), new Vector2(side, 1), new Vector2(70, 32), new Vector2(68 * dir, -27));
        score.RectTransform.Pivot = new Vector2(side, 0.5f);
        score.RectTransform.AnchoredPosition = new Vector2(68 * dir, -43);
        return (thumb, timer, name, score);
    }

    /// <summary>A small tag on the opponent's picture: the simulated opponent is never passed off as a person.</summary>
    private static GameObject BuildBotMark(Transform holder)
    {
        var tag = UiStyle.RoundedPanel("BotMark", holder, new Color(0.4f, 0.45f, 0.55f, 1f), 6f);
        tag.RaycastTarget = false;
        UiStyle.Place(tag, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(36, 15), new Vector2(0, 1));
        UiStyle.LocalizedLabel("Label", tag.Transform, "mm_bot", 9f, Color.White, bold: true, upperCase: true);
        tag.GameObject.SetActive(false);
        return tag.GameObject;
    }

    /// <summary>
    /// A tag on the local player's picture: two players may share a name (two guests online), and the player must
    /// still tell which side is theirs.
    /// </summary>
    internal static GameObject BuildOwnSideMark(Transform holder, float width)
    {
        var tag = UiStyle.RoundedPanel("OwnSideMark", holder, UiStyle.Accent, 6f);
        tag.RaycastTarget = false;
        UiStyle.Place(tag, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(width, 15), new Vector2(0, 1));
        var label = UiStyle.LocalizedLabel("Label", tag.Transform, "own_side_mark", 9f, UiStyle.TextOnAccent, bold: true, upperCase: true);
        label.OutlineColor = null;
        label.ShadowColor = null;
        label.BestFit = true;
        label.MinFontSize = 6f;
        return tag.GameObject;
    }

    private static void BuildQuitButton(HUD hud, Transform parent)
    {
        var quit = Icons.CloseButton("Quit", parent, 32f);
        UiStyle.Place(quit, new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, 32), new Vector2(10, -TopBarHeight - 10));
        quit.OnClick += hud.CheckQuit;
    }

    private static ScreenNote BuildNote(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 offset)
    {
        var panel = UiStyle.RoundedPanel(name, parent, UiStyle.PanelSolid, 14f);
        panel.RaycastTarget = false;
        UiStyle.Place(panel, anchor, new Vector2(0.5f, 0.5f), size, offset);
        var group = panel.GameObject.AddComponent<FadeGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var label = UiStyle.Text("Text", panel.Transform, "", 15f, UiStyle.Accent, bold: true);
        label.RectTransform.Stretch(10, 2, 10, 2);
        label.WordWrap = true;
        label.BestFit = true;
        label.MinFontSize = 10f;
        var note = panel.GameObject.AddComponent<ScreenNote>();
        note.Label = label;
        note.Group = group;
        return note;
    }

    private static AimReadout BuildAimReadout(Transform parent)
    {
        var root = Ui.Rect("AimReadout", parent);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.Zero;
        root.SizeDelta = new Vector2(96, 50);
        var group = root.GameObject.AddComponent<FadeGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var back = UiStyle.RoundedPanel("Back", root.Transform, UiStyle.Panel, 10f);
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var power = UiStyle.Text("Power", root.Transform, "", 22f, UiStyle.TextColor, bold: true);
        Band(power.RectTransform, top: true, 28f, 3f);
        var curl = UiStyle.Text("Curl", root.Transform, "", 11f, UiStyle.TextDim, bold: true);
        curl.BestFit = true;
        curl.MinFontSize = 8f;
        Band(curl.RectTransform, top: false, 16f, 4f);
        var readout = root.GameObject.AddComponent<AimReadout>();
        readout.PowerLabel = power;
        readout.CurlLabel = curl;
        readout.Group = group;
        return readout;
    }

    private static Counter BuildCounter(Transform parent)
    {
        var panel = UiStyle.RoundedPanel("Counter", parent, UiStyle.Panel, 12f);
        panel.RaycastTarget = false;
        UiStyle.Place(panel, new Vector2(0, 0), new Vector2(0, 0), new Vector2(76, 70), new Vector2(10, 12));
        panel.GameObject.SetActive(false);
        var graphic = Ui.Rect("Pins", panel.Transform).GameObject.AddComponent<PinCounterGraphic>();
        graphic.RectTransform.SizeDelta = new Vector2(64, 58);
        var counter = graphic.GameObject.AddComponent<Counter>();
        var fade = panel.GameObject.AddComponent<FadeGroup>();
        fade.BlocksRaycasts = false;
        counter.Panel = fade;
        panel.GameObject.SetActive(true);
        return counter;
    }

    private static RectTransform BuildStats(HUD hud, Transform parent)
    {
        var panel = UiStyle.RoundedPanel("Stats", parent, UiStyle.Panel, 12f);
        panel.RaycastTarget = false;
        UiStyle.Place(panel, new Vector2(0, 0), new Vector2(1, 0), new Vector2(56, 60), new Vector2(HUD.StatsHiddenX, 96));
        var caption = UiStyle.LocalizedLabel("Caption", panel.Transform, "power", 10f, UiStyle.TextDim, bold: true, upperCase: true);
        Band(caption.RectTransform, top: true, 16f, 6f);
        hud.PowerLabel = UiStyle.Text("Power", panel.Transform, "0", 26f, UiStyle.Accent, bold: true);
        Band(hud.PowerLabel.RectTransform, top: false, 34f, 4f);
        return panel.RectTransform;
    }

    private static RectTransform BuildSuperBallButton(HUD hud, Transform parent)
    {
        var root = Ui.Rect("SuperBall", parent);
        UiStyle.Place(root, new Vector2(1, 0), new Vector2(1, 0), new Vector2(50, 58), new Vector2(HUD.SuperBallOutX, 96));
        var hit = Ui.Image("Hit", root.Transform, new Color(1f, 1f, 1f, 0f));
        hit.RectTransform.Stretch();
        // Everything stays inside the button's rectangle, so nothing peeks in while it is slid out.
        var glow = UiStyle.Round("Glow", root.Transform, new Color(0.6f, 0.4f, 1f, 0.6f), 50f, UiSprites.Glow);
        glow.RaycastTarget = false;
        glow.RectTransform.AnchoredPosition = new Vector2(0, 4);
        var ball = Ui.Rect("Ball", root.Transform).GameObject.AddComponent<RawImage>();
        ball.RaycastTarget = false;
        ball.Texture = BallThumbnails.For(PopupViews.SuperBallLook);
        ball.RectTransform.SizeDelta = new Vector2(44, 44);
        ball.RectTransform.AnchoredPosition = new Vector2(0, 4);
        var badge = UiStyle.Round("Badge", root.Transform, UiStyle.Accent, 22f);
        badge.RaycastTarget = false;
        UiStyle.Place(badge, new Vector2(0, 1), new Vector2(0, 1), new Vector2(22, 22), new Vector2(0, 0));
        hud.SuperBallLabel = UiStyle.Text("Count", badge.Transform, "0", 13f, UiStyle.TextOnAccent, bold: true);
        hud.SuperBallLabel.OutlineColor = null;
        hud.SuperBallLabel.ShadowColor = null;
        var tag = UiStyle.Text("Tag", root.Transform, "×1.5", 11f, Color.White, bold: true);
        Band(tag.RectTransform, top: false, 14f, -6f);
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.PressScale = 0.9f;
        button.OnClick += hud.SuperBallClick;
        return root;
    }

    private static TextInfo BuildBanners(Transform parent)
    {
        var root = Ui.Stretched("Banners", parent);
        root.GameObject.SetActive(false);

        var fadeRt = Ui.Rect("FadeBanner", root.Transform);
        fadeRt.SizeDelta = new Vector2(360, 200);
        fadeRt.AnchoredPosition = new Vector2(0, 60);
        var group = fadeRt.GameObject.AddComponent<FadeGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var band = Ui.Image("Band", fadeRt.Transform, new Color(0.03f, 0.05f, 0.12f, 0.85f));
        band.Texture = UiSprites.Band;
        band.RaycastTarget = false;
        UiStyle.Place(band, new Vector2(0.5f, 0.5f), new Vector2(360, 64), new Vector2(0, 50));
        var line = Ui.Image("Line", fadeRt.Transform, UiStyle.Accent.WithAlpha(0.8f));
        line.Texture = UiSprites.Band;
        line.RaycastTarget = false;
        UiStyle.Place(line, new Vector2(0.5f, 0.5f), new Vector2(300, 2), new Vector2(0, 24));
        var text = UiStyle.Text("Text", fadeRt.Transform, "", 30f, UiStyle.TextColor, bold: true);
        text.RectTransform.AnchorMin = new Vector2(0.5f, 0.5f);
        text.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        text.RectTransform.SizeDelta = new Vector2(340, 50);
        text.BestFit = true;
        text.MinFontSize = 16f;
        var fade = fadeRt.GameObject.AddComponent<FadeText>();
        fade.TextComponent = text;
        fade.CanvasGroup = group;

        var warpText = UiStyle.Text("WarpBanner", root.Transform, "", 34f, UiStyle.Accent, bold: true);
        warpText.RectTransform.AnchorMin = new Vector2(0.5f, 0.5f);
        warpText.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        warpText.RectTransform.SizeDelta = new Vector2(340, 60);
        warpText.Color = warpText.Color.WithAlpha(0f);
        var warp = warpText.GameObject.AddComponent<WarpText>();

        var info = root.GameObject.AddComponent<TextInfo>();
        info.Fade = fade;
        info.Warp = warp;
        root.GameObject.SetActive(true);
        return info;
    }

    private static StrikeSpareAnim BuildStrikeSpare(Transform parent)
    {
        var root = Ui.Rect("StrikeSpare", parent);
        root.SizeDelta = new Vector2(360, 240);
        root.AnchoredPosition = new Vector2(0, 10);
        root.GameObject.SetActive(false);
        var rays = Ui.Image("Rays", root.Transform, Color.FromHex("#FFE08A").WithAlpha(0f));
        rays.Texture = UiSprites.Rays;
        rays.RaycastTarget = false;
        UiStyle.Place(rays, new Vector2(0.5f, 0.5f), new Vector2(340, 340), new Vector2(0, 50));
        var background = Ui.Image("Background", root.Transform, Color.FromHex("#D9451C").WithAlpha(0f));
        background.Texture = UiSprites.Band;
        background.RaycastTarget = false;
        UiStyle.Place(background, new Vector2(0.5f, 0.5f), new Vector2(380, 110), new Vector2(0, 50));
        var confetti = Ui.Rect("Confetti", root.Transform);
        confetti.AnchoredPosition = new Vector2(0, 50);
        var burst = confetti.GameObject.AddComponent<ConfettiBurst>();
        burst.Build(36);
        var label = UiStyle.Text("Text", root.Transform, "", 58f, Color.FromHex("#FFD23F"), bold: true);
        label.RectTransform.AnchorMin = new Vector2(0.5f, 0.5f);
        label.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        label.RectTransform.SizeDelta = new Vector2(360, 80);
        label.OutlineColor = Color.FromHex("#5A1600");
        label.OutlineWidth = 3f;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        label.ShadowOffset = new Vector2(0, -4);
        label.Color = label.Color.WithAlpha(0f);
        label.Transform.LocalScale = Vector3.Zero;
        var anim = root.GameObject.AddComponent<StrikeSpareAnim>();
        anim.Background = background;
        anim.Label = label;
        anim.Rays = rays;
        anim.Confetti = burst;
        root.GameObject.SetActive(true);
        return anim;
    }

    private static GameObject BuildSpotlight(InGameCanvas canvas, Transform parent)
    {
        // The spotlight on where to let go; it never catches a touch, the lane under it must get them all.
        TutorialOverlay.RegisterShader();
        var overlay = Ui.Image("TutorialOverlay", parent, Color.White);
        overlay.RaycastTarget = false;
        overlay.RectTransform.Stretch();
        overlay.Material = new Material(TutorialOverlay.ShaderName, "release spotlight");
        overlay.Material.SetColor("_Color", new Color(0f, 0f, 0f, 0.55f));
        var spotlight = overlay.GameObject.AddComponent<TutorialOverlay>();
        spotlight.Targets =
        [
            new(TutorialOverlay.OverlayState.Hide, new TutorialOverlay.OverlayTarget { show = false, radius = 0.3f, fade = 0.05f }),
            new(TutorialOverlay.OverlayState.Arrow, new TutorialOverlay.OverlayTarget
            {
                show = true, radius = 0.1f, fade = 0.05f, findPoint = () => canvas.ReleasePoint?.Invoke(),
            }),
        ];
        return overlay.GameObject;
    }

    private static Finger BuildFinger(Transform parent)
    {
        var area = Ui.Stretched("Tutorial", parent);
        area.GameObject.SetActive(false);
        // A hand, not a dot: the player should read it as "do this with your finger".
        var finger = Finger.Create(area.Transform);
        finger.Image!.RaycastTarget = false;
        area.GameObject.SetActive(true);
        return finger;
    }

    /// <summary>Stretches across the parent as a band of <paramref name="height"/> at its top or bottom.</summary>
    internal static void Band(RectTransform rt, bool top, float height, float margin)
    {
        var y = top ? 1f : 0f;
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = new Vector2(0, top ? -margin : margin);
    }
}
