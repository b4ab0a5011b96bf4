using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;

namespace PinDuel.Menus.Popups;

/// <summary>The menus' popups controller: the general templates plus the rating, settings and profile popups.</summary>
public static class MenuPopupViews
{
    public static PopupsController CreateController(Transform parent)
    {
        var controller = PopupViews.CreateController(parent);
        controller.Templates.Add(PopupTemplate.Of(BuildRating));
        controller.Templates.Add(PopupTemplate.Of(BuildSettings));
        controller.Templates.Add(PopupTemplate.Of(BuildProfile));
        return controller;
    }

    public static RatingPopup BuildRating(Transform parent)
    {
        var (root, card) = PopupViews.Card<RatingPopup>("RatingPopup", parent, 236f, out var popup);
        var content = popup.ContentLabel!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        content.AnchoredPosition = new Vector2(0, -96);
        for (var i = 0; i < 5; i++)
        {
            var star = IconFont.Glyph("Star" + i, card.Transform, IconFont.Star, 34f, UiStyle.Accent);
            UiStyle.Place(star, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(36, 36), new Vector2((i - 2) * 38, -72));
        }
        PopupViews.ButtonRow(card, "Buttons", ("Later", "later", false, popup.LaterClick), ("Rate", "rate", true, popup.RateClick));
        root.SetActive(true);
        return popup;
    }

    public static SettingsPopup BuildSettings(Transform parent)
    {
        var (root, card) = PopupViews.Card<SettingsPopup>("SettingsPopup", parent, 322f, out var popup);
        var caption = UiStyle.LocalizedLabel("NameCaption", card.Transform, "player_name", 13f, UiStyle.TextDim, bold: true, upperCase: true,
            align: HorizontalAlign.Left);
        UiStyle.Place(caption, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(252, 18), new Vector2(0, -60));

        var field = UiStyle.RoundedPanel("NameInput", card.Transform, new Color(1f, 1f, 1f, 0.1f), 10f);
        UiStyle.Place(field, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(252, 42), new Vector2(0, -82));
        var text = UiStyle.Text("Text", field.Transform, "", 18f, UiStyle.TextColor, bold: true, HorizontalAlign.Left);
        text.RectTransform.Stretch(12, 0, 40, 0);
        text.RichText = false;
        var placeholder = UiStyle.Text("Placeholder", field.Transform, "", 18f, UiStyle.TextDim.WithAlpha(0.7f), align: HorizontalAlign.Left);
        placeholder.RectTransform.Stretch(12, 0, 40, 0);
        placeholder.RichText = false;
        placeholder.OutlineColor = null;
        var edit = IconFont.Glyph("Edit", field.Transform, IconFont.Edit, 20f, UiStyle.Accent);
        UiStyle.Place(edit, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(24, 24), new Vector2(-10, 0));
        var input = field.GameObject.AddComponent<TextInput>();
        input.TextComponent = text;
        input.Placeholder = placeholder;
        input.CaretColor = UiStyle.Accent;
        popup.InputField = input;
        popup.Placeholder = placeholder;
        BuildSoundRow(card, popup);

        var linkArea = Ui.Image("PrivacyLink", card.Transform, new Color(1f, 1f, 1f, 0f));
        UiStyle.Place(linkArea, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(250, 26), new Vector2(0, 78));
        var linkText = UiStyle.LocalizedLabel("Label", linkArea.Transform, "privacy_policy", 13f, UiStyle.Accent, bold: true);
        linkText.OutlineColor = null;
        linkText.BestFit = true;
        linkText.MinFontSize = 10f;
        var link = linkArea.GameObject.AddComponent<Button>();
        link.PressScale = 0.95f;
        link.OnClick += popup.OpenPrivacyPolicy;

        PopupViews.ButtonRow(card, "AcceptGroup", ("Accept", "ok", true, popup.Accept));
        Close(card, popup);
        root.SetActive(true);
        return popup;
    }

    // Sound: a speaker that mutes and unmutes, and a five-step volume bar between − and +.
    private static void BuildSoundRow(Image card, SettingsPopup popup)
    {
        var caption = UiStyle.LocalizedLabel("SoundCaption", card.Transform, "sound", 13f, UiStyle.TextDim, bold: true, upperCase: true,
            align: HorizontalAlign.Left);
        UiStyle.Place(caption, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(252, 18), new Vector2(0, -140));
        var row = UiStyle.RoundedPanel("SoundRow", card.Transform, new Color(1f, 1f, 1f, 0.1f), 10f);
        UiStyle.Place(row, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(252, 44), new Vector2(0, -162));

        Button Icon(string name, char glyph, float x, Action click)
        {
            var area = Ui.Image(name, row.Transform, new Color(1f, 1f, 1f, 0f));
            UiStyle.Place(area, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(x, 0));
            var label = IconFont.Glyph("Glyph", area.Transform, glyph, 24f, UiStyle.TextColor);
            if (name == "Speaker")
            {
                popup.SoundIcon = label;
            }
            var button = area.GameObject.AddComponent<Button>();
            button.PressScale = 0.9f;
            button.OnClick += click;
            return button;
        }
        Icon("Speaker", IconFont.VolumeUp, 4, popup.ToggleSound);
        Icon("Quieter", IconFont.Minus, 52, popup.VolumeDown);
        var segments = new Image[5];
        for (var i = 0; i < segments.Length; i++)
        {
            segments[i] = UiStyle.RoundedPanel("Volume" + i, row.Transform, UiStyle.Accent, 3f);
            segments[i].RaycastTarget = false;
            var height = 10 + i * 4;
            UiStyle.Place(segments[i], new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, height), new Vector2(100 + i * 20, 0));
        }
        popup.VolumeSegments = segments;
        Icon("Louder", IconFont.Plus, 204, popup.VolumeUp);
    }

    public static ProfilePopup BuildProfile(Transform parent)
    {
        var (root, card) = PopupViews.Card<ProfilePopup>("ProfilePopup", parent, 452f, out var popup);
        popup.SetTitle(Localization.LocalizationManager.Instance?.Get("profile", []).ToUpperInvariant() ?? "");

        var statsTab = UiStyle.DarkButton("StatsTab", card.Transform, new Vector2(128, 34), "stats", 14f);
        UiStyle.Place(statsTab, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(128, 34), new Vector2(-68, -56));
        statsTab.OnClick += popup.StatsButton;
        var rankingTab = UiStyle.DarkButton("RankingTab", card.Transform, new Vector2(128, 34), "ranking", 14f);
        UiStyle.Place(rankingTab, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(128, 34), new Vector2(68, -56));
        rankingTab.OnClick += popup.RankingButton;

        popup.Stats = BuildStatsPage(card, popup, statsTab, rankingTab);
        popup.Ranking = BuildRankingPage(card, popup, statsTab, rankingTab);
        Close(card, popup);
        root.SetActive(true);
        return popup;
    }

    private static GameObject BuildStatsPage(Image card, ProfilePopup popup, Button statsTab, Button rankingTab)
    {
        var page = Page(card, "StatsPage");
        var ring = UiStyle.Round("Ring", page.Transform, UiStyle.Accent, 76f, UiSprites.Ring);
        ring.RaycastTarget = false;
        UiStyle.Place(ring, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(76, 76), new Vector2(0, -4));
        var thumb = Ui.Rect("Ball", ring.Transform).GameObject.AddComponent<RawImage>();
        thumb.RectTransform.SizeDelta = new Vector2(62, 62);
        popup.Thumb = thumb;
        var name = UiStyle.Text("Player", page.Transform, "", 20f, UiStyle.TextColor, bold: true);
        UiStyle.Place(name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(260, 28), new Vector2(0, -84));
        name.RichText = false;
        popup.Player = name;

        (string Key, char Glyph)[] rows =
        [
            ("trophies", IconFont.Trophy), ("games", IconFont.Ball), ("wins", IconFont.Medal),
            ("win_rate", IconFont.BarChart), ("profile_coins", IconFont.Coin), ("coins_earned", IconFont.Star),
        ];
        var values = new Label[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = UiStyle.RoundedPanel("Stat" + i, page.Transform, UiStyle.Box, 8f);
            row.RaycastTarget = false;
            UiStyle.Place(row, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(264, 34), new Vector2(0, -120 - i * 38));
            var icon = IconFont.Glyph("Icon", row.Transform, rows[i].Glyph, 20f, UiStyle.Accent);
            UiStyle.Place(icon, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 24), new Vector2(8, 0));
            var key = UiStyle.LocalizedLabel("Caption", row.Transform, rows[i].Key, 14f, UiStyle.TextDim, align: HorizontalAlign.Left);
            key.RectTransform.Stretch(38, 0, 100, 0);
            values[i] = UiStyle.Text("Value", row.Transform, "", 16f, UiStyle.TextColor, bold: true, HorizontalAlign.Right);
            values[i].RectTransform.Stretch(120, 0, 10, 0);
        }
        (popup.Trophies, popup.Games, popup.GamesWon, popup.WinPct, popup.Coins, popup.CoinsEarned) =
            (values[0], values[1], values[2], values[3], values[4], values[5]);
        TabLook(page.GameObject, statsTab, rankingTab);
        return page.GameObject;
    }

    private static GameObject BuildRankingPage(Image card, ProfilePopup popup, Button statsTab, Button rankingTab)
    {
        var page = Page(card, "RankingPage");
        var loading = Ui.Stretched("Loading", page.Transform);
        var spinner = IconFont.Glyph("Icon", loading.Transform, IconFont.Hourglass, 46f, UiStyle.Accent);
        UiStyle.Place(spinner, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(0, 30));
        spinner.GameObject.AddComponent<Spinner>();
        var loadingText = UiStyle.LocalizedLabel("Text", loading.Transform, "ranking_loading", 15f, UiStyle.TextDim);
        UiStyle.Place(loadingText, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(260, 24), new Vector2(0, -16));
        popup.Loading = loading.GameObject;

        var offline = Ui.Stretched("NoConnection", page.Transform);
        var offlineIcon = IconFont.Glyph("Icon", offline.Transform, IconFont.NoConnection, 46f, UiStyle.Danger);
        UiStyle.Place(offlineIcon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(0, 30));
        var offlineText = UiStyle.LocalizedLabel("Text", offline.Transform, "no_connection", 15f, UiStyle.TextColor);
        offlineText.WordWrap = true;
        UiStyle.Place(offlineText, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(250, 60), new Vector2(0, -4));
        offline.GameObject.SetActive(false);
        popup.NoConnection = offline.GameObject;

        var list = Ui.Stretched("ScrollView", page.Transform);
        for (var i = 0; i < ProfilePopup.RowCount; i++)
        {
            var row = Ui.Rect("Row" + i, list.Transform);
            UiStyle.Place(row, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(268, 30), new Vector2(0, -4 - i * 32));
            var deco = UiStyle.RoundedPanel("Decoration", row.Transform, i % 2 == 0 ? UiStyle.BoxStrong : UiStyle.Box, 8f);
            deco.RaycastTarget = false;
            deco.RectTransform.Stretch();
            var position = UiStyle.Text("Position", row.Transform, "", 14f, UiStyle.TextColor, bold: true, HorizontalAlign.Left);
            position.RectTransform.Stretch(10, 0, 228, 0);
            var name = UiStyle.Text("Name", row.Transform, "", 14f, UiStyle.TextColor, align: HorizontalAlign.Left);
            name.RectTransform.Stretch(44, 0, 70, 0);
            name.RichText = false;
            name.BestFit = true;
            name.MinFontSize = 9f;
            var trophies = UiStyle.Text("Trophies", row.Transform, "", 14f, UiStyle.TextColor, bold: true, HorizontalAlign.Right);
            trophies.RectTransform.Stretch(200, 0, 10, 0);
            popup.Rows.Add(new ProfileRow(position, name, trophies, deco.GameObject, UiStyle.TextColor));
        }
        list.GameObject.SetActive(false);
        popup.ScrollView = list.GameObject;
        page.GameObject.SetActive(false);
        TabLook(page.GameObject, rankingTab, statsTab);
        return page.GameObject;
    }

    private static RectTransform Page(Image card, string name)
    {
        var page = Ui.Rect(name, card.Transform);
        page.Stretch(0, 20, 0, 100);
        return page;
    }

    /// <summary>The tab of a shown page lights up.</summary>
    private static void TabLook(GameObject page, Button own, Button other)
    {
        var look = page.AddComponent<TabHighlight>();
        look.Own = own.GameObject.GetComponent<Image>();
        look.Other = other.GameObject.GetComponent<Image>();
    }

    private static void Close(Image card, Popup popup)
    {
        var close = Icons.CloseButton("Close", card.Transform, 30f);
        UiStyle.Place(close, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(-14, -14));
        close.OnClick += popup.Decline;
    }
}
