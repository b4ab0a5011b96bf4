using System.Globalization;
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;

namespace PinDuel.Menus;

/// <summary>
/// One league's card in the carousel: badge, entry fee, prize, win and loss trophies, the player's trophies in the
/// league with its bar, and the lock with the trophies still missing. It shrinks away from the snapped centre and
/// switches its widgets off while it is fully off screen.
/// </summary>
public sealed class LeagueUI : Component
{
    /// <summary>Half a card's width in canvas units: a card whose centre is this far past an edge is out of sight.</summary>
    public const float HalfWidth = 85f;

    private readonly List<Graphic> _fadingWidgets = [];
    private GameManager? _manager;
    private RectTransform? _rect;
    private int _order;
    private bool _isLocked;
    private bool _isVisible = true;
    private long _entryValue;

    /// <summary>Scene value: the league this card shows.</summary>
    public int League { get; set; } = 1;

    public ScrollViewSnap? ScrollViewSnap { get; set; }

    public RectTransform? Icon { get; set; }
    public Image? Bar { get; set; }
    public Label? Title { get; set; }
    public Label? Prize { get; set; }
    public Label? Entry { get; set; }
    public Label? WinTrophies { get; set; }
    public Label? LossTrophies { get; set; }
    public Label? Trophies { get; set; }
    public Label? LackTrophies { get; set; }
    public GameObject? Locked { get; set; }
    public GameObject? Play { get; set; }

    public bool IsLocked => _isLocked;

    public bool IsVisible => _isVisible;

    public long EntryValue => _entryValue;

    public IReadOnlyList<Graphic> FadingWidgets => _fadingWidgets;

    protected override void Awake() => Collect();

    protected override void Start()
    {
        if (_fadingWidgets.Count == 0)
            Collect();
        if (GameManager.Instance is not { } manager)
            return;
        _manager = manager;
        manager.OnPlayerTrophiesChange += TrophiesChanged;
        Fill(manager);
        _rect = RectTransform.Of(GameObject);
        _order = Transform.GetSiblingIndex();
        // The scene's objects decide the starting state; the first refresh makes them agree with the trophies.
        _isLocked = Locked?.ActiveSelf ?? false;
        Play?.SetActive(!_isLocked);
        Refresh(manager);
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
            _manager.OnPlayerTrophiesChange -= TrophiesChanged;
    }

    private void TrophiesChanged(int oldTrophies, int newTrophies)
    {
        if (_manager is not null)
            Fill(_manager);
    }

    private void Fill(GameManager manager)
    {
        var data = manager.Catalog.GetLeague(League);
        if (data is null)
            return;
        var inv = CultureInfo.InvariantCulture;
        var held = manager.Leagues.GetLeagueTrophies(League);
        SetText(Title, manager.Text("league") + " " + League.ToString(inv));
        SetText(Entry, data.EntryText);
        SetText(Prize, data.PrizeText);
        _entryValue = data.Entry;
        if (Icon is not null)
            LeagueEmblem.Show(Icon, data);
        SetText(WinTrophies, "+" + data.WinTrophies.ToString(inv));
        SetText(LossTrophies, "-" + data.LossTrophies.ToString(inv));
        SetText(Trophies, held.ToString(inv) + "/" + data.TotalTrophies.ToString(inv));
        if (Bar is not null)
            Bar.FillAmount = data.TotalTrophies > 0 ? Math.Clamp(held / (float)data.TotalTrophies, 0f, 1f) : 0f;
        // "NEED n MORE" in English, in the player's language elsewhere.
        SetText(LackTrophies, manager.Text("league_need_more", (data.MinTrophies - manager.Leagues.Trophies).ToString(inv)));
    }

    protected override void Update()
    {
        if (_rect is null || GameManager.Instance is not { } manager)
            return;
        Refresh(manager);
    }

    private void Refresh(GameManager manager)
    {
        if (ScrollViewSnap is not null)
            Transform.LocalScale = new Vector3(ScrollViewSnap.CalculateScale(_order));

        var locked = manager.Leagues.Trophies < manager.Catalog.GetLeagueMinTrophies(League);
        if (locked != _isLocked)
        {
            Locked?.SetActive(locked);
            Play?.SetActive(!locked);
            _isLocked = locked;
        }

        var x = _rect!.ScreenRect.Center.X;
        var margin = HalfWidth * (_rect.Canvas?.ScaleFactor ?? 1f);
        var visible = x - margin < Screen.Width && x + margin > 0;
        if (visible != _isVisible)
        {
            foreach (var widget in _fadingWidgets)
                widget.Enabled = visible;
            _isVisible = visible;
        }
    }

    private void Collect()
    {
        _fadingWidgets.Clear();
        _fadingWidgets.AddRange(GameObject.GetComponentsInChildren<Graphic>().Where(g => g is Image or RawImage or Label));
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
