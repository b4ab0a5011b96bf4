using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Localization;

namespace PinDuel.InGameUi;

/// <summary>Builds the result panel: a card with both sides in two columns, their full sheets, the prize and the next button.</summary>
public static class ResultPanelBuilder
{
    public const float CardHeight = 500f;
    public const float CardWidth = 348f;

    /// <summary>The panel's object (hidden) and its component.</summary>
    public static (GameObject Object, ResultPanel Panel) Build(Transform parent, InGameCanvas canvas)
    {
        var rootRt = Ui.Stretched("ResultPanel", parent);
        var root = rootRt.GameObject;
        root.SetActive(false);
        var backdrop = Ui.Image("Backdrop", root.Transform, UiStyle.Backdrop);
        backdrop.RectTransform.Stretch();

        var border = UiStyle.RoundedPanel("Border", root.Transform, UiStyle.Accent.WithAlpha(0.85f), 20f);
        border.RaycastTarget = false;
        UiStyle.Place(border, new Vector2(0.5f, 0.5f), new Vector2(CardWidth + 4, CardHeight + 4), Vector2.Zero);
        var card = UiStyle.RoundedPanel("Card", root.Transform, UiStyle.PanelSolid, 18f);
        UiStyle.Place(card, new Vector2(0.5f, 0.5f), new Vector2(CardWidth, CardHeight), new Vector2(0, 0));
        var shine = Ui.Image("Shine", card.Transform, UiStyle.Accent.WithAlpha(0.16f));
        shine.Texture = UiSprites.Glow;
        shine.RaycastTarget = false;
        UiStyle.Place(shine, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(420, 220), new Vector2(0, -40));

        var panel = root.AddComponent<ResultPanel>();
        panel.InGameCanvas = canvas;

        var title = UiStyle.LocalizedLabel("Title", card.Transform, LocalizationKeys.MatchResult, 13f, UiStyle.TextDim, bold: true, upperCase: true);
        Place(title, new Vector2(300, 18), new Vector2(0, 228));
        var headline = UiStyle.LocalizedLabel("Headline", card.Transform, "you_win", 30f, UiStyle.TextColor, bold: true, upperCase: true);
        Place(headline, new Vector2(320, 38), new Vector2(0, 198));
        headline.BestFit = true;
        headline.MinFontSize = 16f;
        panel.Headline = headline.GetComponent<LocalizedText>();

        // Markers first so they draw behind the pictures.
        panel.WinnerGroup = BuildWinner(card.Transform);
        panel.WinnerLabel = BuildWinnerCaption(card.Transform);

        (panel.PlayerThumb, panel.PlayerLabel, panel.PlayerScore) = BuildColumn(card.Transform, ResultPanel.PlayerColumnX, InGameUiBuilder.PlayerColor);
        (panel.OpponentThumb, panel.OpponentLabel, panel.OpponentScore) = BuildColumn(card.Transform, ResultPanel.OpponentColumnX, InGameUiBuilder.OpponentColor);
        // Stamps go over the pictures.
        panel.ForfeitedGroup = BuildForfeit(card.Transform, "Forfeited");
        panel.SecondForfeitedGroup = BuildForfeit(card.Transform, "Forfeited2");
        panel.LeagueBadge = LeagueEmblem.Build("League", card.Transform, 46f);
        Place(panel.LeagueBadge, new Vector2(46, 46), new Vector2(0, 124));
        var vs = UiStyle.Text("Versus", card.Transform, "VS", 18f, UiStyle.TextDim, bold: true);
        Place(vs, new Vector2(40, 24), new Vector2(0, 82));

        var sheets = UiStyle.RoundedPanel("Sheets", card.Transform, new Color(0f, 0f, 0f, 0.25f), 12f);
        sheets.RaycastTarget = false;
        UiStyle.Place(sheets, new Vector2(0.5f, 0.5f), new Vector2(CardWidth - 8, 100), new Vector2(0, -62));
        panel.PlayerScoresheetUI = ScoresheetView.Build("PlayerSheet", sheets.Transform, InGameUiBuilder.PlayerColor, 40f);
        panel.PlayerScoresheetUI.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(4, 23);
        panel.OpponentScoresheetUI = ScoresheetView.Build("OpponentSheet", sheets.Transform, InGameUiBuilder.OpponentColor, 40f);
        panel.OpponentScoresheetUI.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(4, -23);

        panel.PrizeLabel = PrizeBox(card.Transform, new Vector2(180, 40), new Vector2(0, -142), 20f);

        var next = UiStyle.AccentButton("Next", card.Transform, new Vector2(190, 52), "next", 22f);
        UiStyle.Place(next, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(190, 52), new Vector2(0, 22));
        next.GameObject.SetActive(false);
        panel.NextButton = next;
        return (root, panel);
    }

    /// <summary>A box with the "PRIZE" caption, a coin and the amount (the returned label), centred at <paramref name="offset"/>.</summary>
    public static Label PrizeBox(Transform parent, Vector2 size, Vector2 offset, float fontSize)
    {
        var prize = UiStyle.RoundedPanel("Prize", parent, UiStyle.Box, 12f);
        prize.RaycastTarget = false;
        UiStyle.Place(prize, new Vector2(0.5f, 0.5f), size, offset);
        var caption = UiStyle.LocalizedLabel("Caption", prize.Transform, "prize", fontSize * 0.6f, UiStyle.TextDim, bold: true, upperCase: true,
            align: HorizontalAlign.Left);
        caption.RectTransform.Stretch(14, 0, 0, 0);
        var coin = Icons.Coin("Coin", prize.Transform, fontSize);
        coin.AnchoredPosition = new Vector2(fontSize, 0);
        var value = UiStyle.Text("Value", prize.Transform, "", fontSize, UiStyle.Accent, bold: true, HorizontalAlign.Right);
        value.RectTransform.Stretch(0, 0, 14, 0);
        return value;
    }

    private static (RawImage Thumb, Label Name, Label Score) BuildColumn(Transform card, float x, Color color)
    {
        var ring = UiStyle.Round("Ring" + x, card, color, 78f, UiSprites.Ring);
        ring.RaycastTarget = false;
        ring.RectTransform.AnchoredPosition = new Vector2(x, 108);
        var thumb = Ui.Rect("Thumb" + x, card).GameObject.AddComponent<RawImage>();
        thumb.RaycastTarget = false;
        thumb.Texture = BallThumbnails.For((Profile.BallData?)null);
        Place(thumb, new Vector2(64, 64), new Vector2(x, 108));
        var name = UiStyle.Text("Name" + x, card, "", 15f, UiStyle.TextColor, bold: true);
        Place(name, new Vector2(130, 20), new Vector2(x, 54));
        var score = UiStyle.Text("Score" + x, card, "0", 40f, color, bold: true);
        Place(score, new Vector2(130, 46), new Vector2(x, 20));
        return (thumb, name, score);
    }

    private static FadeGroup BuildWinner(Transform card)
    {
        var root = Ui.Rect("Winner", card);
        Place(root, new Vector2(120, 120), new Vector2(ResultPanel.PlayerColumnX, 108));
        var rays = Ui.Image("Rays", root.Transform, Color.FromHex("#FFE08A").WithAlpha(0.55f));
        rays.Texture = UiSprites.Rays;
        rays.RaycastTarget = false;
        rays.RectTransform.SizeDelta = new Vector2(170, 170);
        var glow = UiStyle.Round("Glow", root.Transform, UiStyle.Accent.WithAlpha(0.8f), 118f, UiSprites.Glow);
        glow.RaycastTarget = false;
        var group = root.GameObject.AddComponent<FadeGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        root.Transform.LocalScale = new Vector3(0.4f);
        return group;
    }

    private static FadeGroup BuildWinnerCaption(Transform card)
    {
        var chip = UiStyle.RoundedPanel("WinnerCaption", card, UiStyle.Accent, 11f);
        chip.RaycastTarget = false;
        Place(chip, new Vector2(96, 24), new Vector2(ResultPanel.PlayerColumnX, 155));
        var text = UiStyle.LocalizedLabel("Label", chip.Transform, LocalizationKeys.Winner, 13f, UiStyle.TextOnAccent, bold: true, upperCase: true);
        text.OutlineColor = null;
        text.ShadowColor = null;
        var group = chip.GameObject.AddComponent<FadeGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        return group;
    }

    private static FadeGroup BuildForfeit(Transform card, string name)
    {
        var stamp = UiStyle.RoundedPanel(name, card, UiStyle.Danger.WithAlpha(0.92f), 6f);
        stamp.RaycastTarget = false;
        Place(stamp, new Vector2(128, 26), new Vector2(ResultPanel.OpponentColumnX, 84));
        stamp.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        var text = UiStyle.LocalizedLabel("Label", stamp.Transform, "forfeited", 12f, Color.White, bold: true, upperCase: true);
        text.BestFit = true;
        text.MinFontSize = 8f;
        var group = stamp.GameObject.AddComponent<FadeGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        return group;
    }

    private static void Place(Component c, Vector2 size, Vector2 offset)
    {
        var rt = RectTransform.Of(c.GameObject);
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
    }
}
