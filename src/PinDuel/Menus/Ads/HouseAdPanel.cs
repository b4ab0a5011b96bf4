using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Localization;
using PinDuel.Profile;

namespace PinDuel.Menus.Ads;

/// <summary>
/// A house advert on screen: a ball of the game turning in a burst of light, its name, a countdown ring, and once the
/// countdown has run out a collect (or continue) button. The close button is there from the start; closing before
/// the end reports the advert as not watched.
/// </summary>
public sealed class HouseAdPanel : Component
{
    private Action<bool>? _onEnd;
    private float _remaining;
    private float _duration;
    private bool _ended;

    public const int SortOrder = 60;

    public Label? CountLabel { get; set; }

    public Image? CountRing { get; set; }

    public GameObject? Countdown { get; set; }

    public Button? CloseButton { get; set; }

    public Button? CollectButton { get; set; }

    public Transform? Showcase { get; set; }

    public Image? Rays { get; set; }

    public bool Rewarded { get; private set; }

    public float Remaining => _remaining;

    public bool Finished => _remaining <= 0f;

    /// <summary>Builds the panel on its own canvas above every screen and starts the countdown.</summary>
    public static HouseAdPanel Open(float seconds, int reward, Action<bool> onEnd)
    {
        var canvasComponent = Ui.Canvas("HouseAd", SortOrder);
        var root = canvasComponent.GameObject;
        root.SetActive(false);
        var panel = root.AddComponent<HouseAdPanel>();
        panel._onEnd = onEnd;
        panel._duration = panel._remaining = MathF.Max(0.1f, seconds);
        panel.Rewarded = reward > 0;
        Build(panel, root.Transform, reward);
        root.SetActive(true);
        return panel;
    }

    /// <summary>Leaves the advert: after the countdown it counts as watched, before it does not.</summary>
    public void Close()
    {
        if (_ended)
            return;
        End(Finished);
        Destroy(GameObject);
    }

    protected override void Update()
    {
        if (_ended)
            return;
        var dt = GameTime.DeltaTime;
        if (Showcase is not null)
        {
            var t = GameTime.TimeSinceSceneLoad;
            Showcase.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(t * 1.3f) * 8f);
            Showcase.LocalScale = new Vector3(1f + 0.04f * MathF.Sin(t * 3f));
        }
        if (Rays is not null)
            Rays.Transform.LocalEulerAngles = new Vector3(0, 0, (Rays.Transform.LocalEulerAngles.Z + dt * 25f) % 360f);
        if (_remaining <= 0f)
            return;
        _remaining = MathF.Max(0f, _remaining - dt);
        if (CountLabel is not null)
            CountLabel.Text = MathF.Ceiling(_remaining).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (CountRing is not null)
            CountRing.FillAmount = _remaining / _duration;
        if (_remaining <= 0f)
        {
            Countdown?.SetActive(false);
            CollectButton?.GameObject.SetActive(true);
        }
    }

    // A scene change takes the advert away unwatched.
    protected override void OnDestroy() => End(false);

    private void End(bool watched)
    {
        if (_ended)
            return;
        _ended = true;
        var onEnd = _onEnd;
        _onEnd = null;
        onEnd?.Invoke(watched);
    }

    private static void Build(HouseAdPanel panel, Transform root, int reward)
    {
        var backdrop = Ui.Image("Backdrop", root, Color.FromHex("#0B1433"));
        backdrop.Texture = UiSprites.Sheen;
        backdrop.RectTransform.Stretch();
        var glow = Ui.Image("Glow", root, Color.FromHex("#7B2FF7").WithAlpha(0.55f));
        glow.Texture = UiSprites.Glow;
        glow.RaycastTarget = false;
        UiStyle.Place(glow, new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.5f), new Vector2(520, 520), Vector2.Zero);
        var rays = Ui.Image("Rays", root, Color.FromHex("#FFE08A").WithAlpha(0.5f));
        rays.Texture = UiSprites.Rays;
        rays.RaycastTarget = false;
        UiStyle.Place(rays, new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.5f), new Vector2(440, 440), Vector2.Zero);
        panel.Rays = rays;

        // A ball the player has yet to find; one already in the collection is no news.
        var catalog = GameCatalog.Current?.Balls ?? [];
        var economy = App.GameManager.Instance?.Economy;
        var balls = catalog.Where(b => economy?.IsBallUnlocked(b.Id) != true).ToList();
        if (balls.Count == 0)
            balls = [.. catalog];
        var ball = balls.Count > 0 ? balls[Rng.Range(0, balls.Count)] : null;
        var showcase = Ui.Rect("Showcase", root);
        UiStyle.Place(showcase, new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.5f), new Vector2(190, 190), Vector2.Zero);
        var picture = Ui.Rect("Ball", showcase.Transform).GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        picture.RectTransform.Stretch();
        picture.Texture = BallThumbnails.For(ball);
        panel.Showcase = showcase.Transform;

        var badge = UiStyle.RoundedPanel("Badge", root, UiStyle.Accent, 8f);
        badge.RaycastTarget = false;
        UiStyle.Place(badge, new Vector2(0, 1), new Vector2(0, 1), new Vector2(46, 24), new Vector2(14, -14));
        UiStyle.LocalizedLabel("Label", badge.Transform, "house_ad_badge", 13f, UiStyle.TextOnAccent, bold: true).OutlineColor = null;

        var texts = LocalizationManager.Instance;
        var title = UiStyle.Text("Title", root, texts?.Get("house_ad_title", ball?.Name ?? "") ?? "", 26f, UiStyle.Accent, bold: true);
        UiStyle.Place(title, new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.5f), new Vector2(330, 36), new Vector2(0, -140));
        title.BestFit = true;
        title.MinFontSize = 14f;
        var text = UiStyle.LocalizedLabel("Text", root, "house_ad_text", 15f, UiStyle.TextColor);
        text.WordWrap = true;
        UiStyle.Place(text, new Vector2(0.5f, 0.58f), new Vector2(0.5f, 1f), new Vector2(300, 60), new Vector2(0, -164));

        var countdown = Ui.Rect("Countdown", root);
        UiStyle.Place(countdown, new Vector2(1, 1), new Vector2(1, 1), new Vector2(44, 44), new Vector2(-58, -10));
        var track = UiStyle.Round("Track", countdown.Transform, new Color(1f, 1f, 1f, 0.18f), 44f, UiSprites.Ring);
        track.RaycastTarget = false;
        var ring = UiStyle.Round("Ring", countdown.Transform, UiStyle.Accent, 44f, UiSprites.Ring);
        ring.RaycastTarget = false;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        // The fill is drawn as an arc; the image only holds the amount and the colour.
        ring.Enabled = false;
        var arc = Ui.Rect("Arc", ring.Transform).GameObject.AddComponent<ArcFill>();
        arc.RectTransform.Stretch();
        arc.Source = ring;
        panel.CountRing = ring;
        panel.CountLabel = UiStyle.Text("Count", countdown.Transform, MathF.Ceiling(panel._duration).ToString(System.Globalization.CultureInfo.InvariantCulture),
            18f, UiStyle.TextColor, bold: true);
        panel.Countdown = countdown.GameObject;

        var close = Icons.CloseButton("Close", root, 34f);
        UiStyle.Place(close, new Vector2(1, 1), new Vector2(1, 1), new Vector2(34, 34), new Vector2(-12, -15));
        close.OnClick += panel.Close;
        panel.CloseButton = close;

        var collect = UiStyle.Button("Collect", root, new Vector2(230, 60), reward > 0 ? Color.FromHex("#2FB36D") : UiStyle.Accent, "",
            reward > 0 ? UiStyle.TextColor : UiStyle.TextOnAccent, 22f);
        UiStyle.Place(collect, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(230, 60), new Vector2(0, 70));
        var caption = collect.Transform.Find("Label")!.GameObject.GetComponent<Label>()!;
        caption.Text = reward > 0
            ? texts?.Get("house_ad_collect", Utils.FormatCurrency(reward)).ToUpperInvariant() ?? ""
            : texts?.Get("house_ad_continue", []).ToUpperInvariant() ?? "";
        caption.BestFit = true;
        caption.MinFontSize = 12f;
        collect.OnClick += panel.Close;
        collect.GameObject.SetActive(false);
        panel.CollectButton = collect;
    }
}
