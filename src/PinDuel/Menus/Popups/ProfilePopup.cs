using System.Globalization;
using System.Text.Json.Nodes;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Online;

namespace PinDuel.Menus.Popups;

/// <summary>
/// The player's profile: statistics on one tab, the ranking from the back end on the other (the player's own row in
/// green). A ranking that does not come within the connection-lost time says so instead of loading for ever.
/// </summary>
public sealed class ProfilePopup : Popup
{
    public const int RowCount = 9;

    public static readonly Color OwnRowColor = new(0f, 1f, 0f, 1f);

    private float _loadingSince = -1f;
    private int _request;

    public GameObject? Stats { get; set; }

    public GameObject? Ranking { get; set; }

    public Label? Player { get; set; }

    public Label? Trophies { get; set; }

    public Label? Games { get; set; }

    public Label? GamesWon { get; set; }

    public Label? WinPct { get; set; }

    public Label? Coins { get; set; }

    public Label? CoinsEarned { get; set; }

    public RawImage? Thumb { get; set; }

    public GameObject? Loading { get; set; }

    /// <summary>Scene value: the "no connection" notice that replaces the loading indicator when the ranking never comes.</summary>
    public GameObject? NoConnection { get; set; }

    public GameObject? ScrollView { get; set; }

    /// <summary>Scene value: the nine rows; each has a position, a name and a trophies label and a decoration.</summary>
    public List<ProfileRow> Rows { get; } = [];

    /// <summary>Seconds the ranking may take before the popup says there is no connection.</summary>
    public float NoConnectionAfter { get; set; } = Lambda.ConnectionLostSeconds;

    public bool IsLoading => _loadingSince >= 0f;

    /// <summary>"-" without games, else wins ÷ games in hundredths of a percent, shortest form ("33.33%", "50%").</summary>
    public static string WinPercentage(int games, int wins)
    {
        if (games <= 0)
            return "-";
        var p = (long)wins * 10000 / games;
        return (p / 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void StatsButton()
    {
        Stats?.SetActive(true);
        Ranking?.SetActive(false);
    }

    public void RankingButton()
    {
        Stats?.SetActive(false);
        Ranking?.SetActive(true);
    }

    /// <summary>The ranking's answer: up to nine entries; rows after the last are blanked.</summary>
    public void Fill(JsonNode? data)
    {
        _loadingSince = -1f;
        Loading?.SetActive(false);
        NoConnection?.SetActive(false);
        ScrollView?.SetActive(true);
        var entries = data as JsonArray ?? [];
        var playerId = Server.PlayerId;
        for (var i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            if (i < entries.Count && entries[i] is JsonObject entry)
            {
                var own = Text(entry["id"]) == playerId;
                row.Set(Text(entry["playerPosition"]), Text(entry["playerName"]), Text(entry["playerTrophies"]), own ? OwnRowColor : null);
            }
            else
            {
                row.Clear();
            }
        }
    }

    protected override void Awake()
    {
        var manager = GameManager.Instance;
        if (manager is null)
            return;
        if (Player is not null)
            Player.Text = manager.PlayerName;
        SetText(Trophies, manager.Leagues.Trophies);
        SetText(Games, manager.Games);
        SetText(GamesWon, manager.Wins);
        if (WinPct is not null)
            WinPct.Text = WinPercentage(manager.Games, manager.Wins);
        if (Thumb is not null)
            Thumb.Texture = BallThumbnails.For(manager.Economy.Ball);
        SetText(Coins, manager.Economy.SoftCurrency);
        SetText(CoinsEarned, manager.CoinsEarned);
        StatsButton();
        Loading?.SetActive(true);
        NoConnection?.SetActive(false);
        ScrollView?.SetActive(false);
        _loadingSince = GameTime.TimeSinceSceneLoad;
        var request = ++_request;
        manager.LoadRanking(data =>
        {
            // The popup may be gone by the time the answer comes.
            if (!IsDestroyed && request == _request)
                Fill(data);
        });
    }

    protected override void Update()
    {
        if (_loadingSince >= 0f && GameTime.TimeSinceSceneLoad - _loadingSince >= NoConnectionAfter)
        {
            _loadingSince = -1f;
            Loading?.SetActive(false);
            NoConnection?.SetActive(true);
        }
    }

    private static void SetText(Label? label, long value)
    {
        if (label is not null)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static string Text(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => node.ToJsonString(),
    };
}
