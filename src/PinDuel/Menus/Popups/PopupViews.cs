using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Profile;

namespace PinDuel.Menus.Popups;

/// <summary>
/// The look of the general popups: a dark card with a gold title, the text, and the buttons of its kind. Used as
/// templates by a scene's <see cref="PopupsController"/>.
/// </summary>
public static class PopupViews
{
    public const float CardWidth = 300f;

    /// <summary>The ball shown on the super ball offer.</summary>
    public static readonly BallLook SuperBallLook = new("galaxy", "#2B1464", "#7B2FF7", "#FFD166");

    /// <summary>A full-screen popups controller under <paramref name="parent"/> with the general templates.</summary>
    public static PopupsController CreateController(Transform parent)
    {
        var root = Ui.Stretched("Popups", parent);
        root.GameObject.SetActive(false);
        var background = Ui.Image("Background", root.Transform, UiStyle.Backdrop);
        background.RectTransform.Stretch();
        var group = background.GameObject.AddComponent<FadeGroup>();
        var tap = background.GameObject.AddComponent<Button>();
        tap.NormalColor = Color.White;
        tap.PressedColor = Color.White;
        var controller = root.GameObject.AddComponent<PopupsController>();
        controller.Background = group;
        tap.OnClick += controller.BackgroundClick;
        controller.Templates.Add(PopupTemplate.Of(BuildBasic));
        controller.Templates.Add(PopupTemplate.Of(BuildGdpr));
        controller.Templates.Add(PopupTemplate.Of(BuildSuperBall));
        controller.Templates.Add(PopupTemplate.Of(BuildPrivacyPolicy));
        root.GameObject.SetActive(true);
        return controller;
    }

    public static BasicPopup BuildBasic(Transform parent)
    {
        var (root, card) = Card<BasicPopup>("BasicPopup", parent, 236f, out var popup);
        // The text ends above the buttons: the data notice is long in every language.
        popup.ContentLabel!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-36, 100);
        popup.AcceptGroup = ButtonRow(card, "AcceptGroup", ("Accept", "ok", true, popup.Accept));
        popup.AcceptDeclineGroup = ButtonRow(card, "AcceptDeclineGroup", ("Decline", "no", false, popup.Decline), ("Accept", "yes", true, popup.Accept));
        var tapGroup = Ui.Stretched("TapGroup", card.Transform);
        var tapArea = Ui.Image("TapArea", tapGroup.Transform, new Color(1f, 1f, 1f, 0f));
        tapArea.RectTransform.Stretch();
        tapArea.GameObject.AddComponent<Button>().OnClick += popup.Accept;
        var hint = UiStyle.LocalizedLabel("Hint", tapGroup.Transform, "tap_to_continue", 13f, UiStyle.TextDim, upperCase: true);
        Bottom(hint.RectTransform, 22f, 16f);
        popup.TapGroup = tapGroup.GameObject;
        popup.SetType(BasicPopupType.Accept);
        root.SetActive(true);
        return popup;
    }

    public static GDPRPopup BuildGdpr(Transform parent)
    {
        var (root, card) = Card<GDPRPopup>("GDPRPopup", parent, 250f, out var popup);
        ButtonRow(card, "AcceptGroup", ("Accept", "accept", true, popup.Accept));
        var linkArea = Ui.Image("PrivacyLink", card.Transform, new Color(1f, 1f, 1f, 0f));
        UiStyle.Place(linkArea, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(250, 26), new Vector2(0, 78));
        var linkText = UiStyle.LocalizedLabel("Label", linkArea.Transform, "privacy_policy", 13f, UiStyle.Accent, bold: true);
        linkText.OutlineColor = null;
        linkText.BestFit = true;
        linkText.MinFontSize = 10f;
        var link = linkArea.GameObject.AddComponent<Button>();
        link.PressScale = 0.95f;
        link.OnClick += popup.OpenPrivacyPolicy;
        root.SetActive(true);
        return popup;
    }

    public static PrivacyPolicyPopup BuildPrivacyPolicy(Transform parent)
    {
        const float height = 470f;
        var (root, card) = Card<PrivacyPolicyPopup>("PrivacyPolicyPopup", parent, height, out var popup);
        // The document replaces the one-paragraph content of the other popups.
        popup.ContentLabel!.Transform.Parent!.GameObject.SetActive(false);
        popup.TitleLabel!.BestFit = true;
        popup.TitleLabel.MinFontSize = 12f;
        popup.TitleLabel.RectTransform.Stretch(16, 0, 16, 0);
        var view = Ui.Rect("Scroll", card.Transform);
        view.Stretch(16, 104, 16, 60);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.ClipContent = true;
        var hit = view.GameObject.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0.04f);
        view.GameObject.AddComponent<WheelScroll>();
        var content = Ui.Rect("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, height);
        scroll.Content = content;
        var text = UiStyle.Text("Document", content.Transform, "", 12.5f, UiStyle.TextColor, align: HorizontalAlign.Left);
        text.WordWrap = true;
        text.OutlineColor = null;
        text.ShadowColor = null;
        text.VerticalAlign = VerticalAlign.Top;
        text.RectTransform.Stretch(8, 0, 8, 6);
        popup.Document = text;
        popup.Scroll = scroll;
        ButtonRow(card, "AcceptGroup", ("Accept", "ok", true, popup.Accept));
        root.SetActive(true);
        return popup;
    }

    public static SuperBallPopup BuildSuperBall(Transform parent)
    {
        var (root, card) = Card<SuperBallPopup>("SuperBallPopup", parent, 276f, out var popup);
        // The picture sits between the title and the text.
        var content = popup.ContentLabel!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        content.AnchoredPosition = new Vector2(0, -150);
        var glow = UiStyle.Round("Glow", card.Transform, new Color(0.55f, 0.35f, 1f, 0.55f), 120f, UiSprites.Glow);
        UiStyle.Place(glow, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(0, -95));
        var ball = Ui.Rect("Ball", card.Transform).GameObject.AddComponent<RawImage>();
        ball.Texture = BallThumbnails.For(SuperBallLook);
        UiStyle.Place(ball, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(70, 70), new Vector2(0, -95));
        var badge = UiStyle.RoundedPanel("Badge", card.Transform, UiStyle.Accent, 9f);
        UiStyle.Place(badge, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(46, 22), new Vector2(34, -72));
        UiStyle.Text("Label", badge.Transform, "×1.5", 13f, UiStyle.TextOnAccent, bold: true).OutlineColor = null;

        var buy = UiStyle.Button("Buy", card.Transform, new Vector2(170, 46), UiStyle.Accent, "", UiStyle.TextOnAccent, 20f);
        UiStyle.Place(buy, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(170, 46), new Vector2(0, 20));
        buy.OnClick += () => popup.Option(1);
        var caption = buy.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
        caption.Align = HorizontalAlign.Center;
        caption.RectTransform.Stretch(34, 0, 0, 0);
        popup.CostLabel = caption;
        var gem = Icons.Gem("Gem", buy.Transform, 20f);
        UiStyle.Place(gem, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 20), new Vector2(34, 0));

        var close = Icons.CloseButton("Close", card.Transform, 30f);
        UiStyle.Place(close, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(-14, -14));
        close.OnClick += popup.Decline;
        root.SetActive(true);
        return popup;
    }

    /// <summary>A popup root covering the screen with its card in the middle; built inactive, the caller activates it.</summary>
    internal static (GameObject Root, Image Card) Card<T>(string name, Transform parent, float height, out T popup) where T : Popup, new()
    {
        var rootRt = Ui.Stretched(name, parent);
        var root = rootRt.GameObject;
        root.SetActive(false);
        var shadow = UiStyle.RoundedPanel("Shadow", root.Transform, new Color(0f, 0f, 0f, 0.35f), 18f);
        shadow.RaycastTarget = false;
        UiStyle.Place(shadow, new Vector2(0.5f, 0.5f), new Vector2(CardWidth + 8, height + 8), new Vector2(0, -4));
        var border = UiStyle.RoundedPanel("Border", root.Transform, UiStyle.Accent.WithAlpha(0.85f), 18f);
        border.RaycastTarget = false;
        UiStyle.Place(border, new Vector2(0.5f, 0.5f), new Vector2(CardWidth + 4, height + 4), Vector2.Zero);
        var card = UiStyle.RoundedPanel("Card", root.Transform, UiStyle.PanelSolid, 16f);
        UiStyle.Place(card, new Vector2(0.5f, 0.5f), new Vector2(CardWidth, height), Vector2.Zero);
        var shine = Ui.Image("Shine", card.Transform, UiStyle.Accent.WithAlpha(0.14f));
        shine.Texture = UiSprites.Glow;
        shine.RaycastTarget = false;
        UiStyle.Place(shine, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(360, 160), new Vector2(0, -20));

        var titleBox = Ui.Rect("Title", card.Transform);
        Top(titleBox, 34f, 16f);
        var title = UiStyle.Text("Label", titleBox.Transform, "", 21f, UiStyle.Accent, bold: true);
        titleBox.GameObject.SetActive(false);

        var contentBox = Ui.Rect("Content", card.Transform);
        contentBox.AnchorMin = new Vector2(0, 1);
        contentBox.AnchorMax = new Vector2(1, 1);
        contentBox.Pivot = new Vector2(0.5f, 1);
        contentBox.SizeDelta = new Vector2(-36, 90);
        contentBox.AnchoredPosition = new Vector2(0, -56);
        var content = UiStyle.Text("Label", contentBox.Transform, "", 15f, UiStyle.TextColor);
        content.WordWrap = true;
        content.VerticalAlign = VerticalAlign.Top;
        // Long notices shrink to their box instead of running under the buttons.
        content.BestFit = true;
        content.MinFontSize = 10f;
        contentBox.GameObject.SetActive(false);

        popup = root.AddComponent<T>();
        popup.TitleLabel = title;
        popup.ContentLabel = content;
        return (root, card);
    }

    internal static GameObject ButtonRow(Image card, string name, params (string Name, string Key, bool Primary, Action Click)[] buttons)
    {
        var row = Ui.Rect(name, card.Transform);
        Bottom(row, 46f, 20f);
        var width = buttons.Length == 1 ? 160f : 120f;
        var gap = 14f;
        var total = buttons.Length * width + (buttons.Length - 1) * gap;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (n, key, primary, click) = buttons[i];
            var size = new Vector2(width, 46);
            var button = primary ? UiStyle.AccentButton(n, row.Transform, size, key) : UiStyle.DarkButton(n, row.Transform, size, key);
            UiStyle.Place(button, new Vector2(0.5f, 0.5f), size, new Vector2(-total / 2 + width / 2 + i * (width + gap), 0));
            button.OnClick += click;
        }
        return row.GameObject;
    }

    private static void Top(RectTransform rt, float height, float margin)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-24, height);
        rt.AnchoredPosition = new Vector2(0, -margin);
    }

    private static void Bottom(RectTransform rt, float height, float margin)
    {
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(-24, height);
        rt.AnchoredPosition = new Vector2(0, margin);
    }
}
