using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>
/// The league screen: the carousel of league cards, the player's total trophies and the way back. Its first showing
/// after a match snaps to the league last played.
/// </summary>
public sealed class Leagues : Component
{
    private GameManager? _manager;
    private bool _showBetterLeague;

    public MenusCanvas? MenusCanvas { get; set; }

    public ScrollViewSnap? ScrollViewSnap { get; set; }

    public Label? PlayerTrophies { get; set; }

    /// <summary>The first showing with a last-played league has scrolled there.</summary>
    public bool ShowBetterLeague => _showBetterLeague;

    public event Action? OnCancel;

    protected override void Awake()
    {
        _manager = GameManager.Instance;
        if (_manager is null)
            return;
        _manager.OnPlayerTrophiesChange += UpdatePlayerTrophies;
        SetTrophies(_manager.Leagues.Trophies);
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
            _manager.OnPlayerTrophiesChange -= UpdatePlayerTrophies;
    }

    protected override void OnEnable()
    {
        if (!_showBetterLeague && GameManager.Instance is { } manager && manager.Leagues.LastPlayedLeague > 0)
        {
            ShowLeague(manager.Leagues.LastPlayedLeague);
            _showBetterLeague = true;
        }
    }

    public void Cancel() => OnCancel?.Invoke();

    public void SelectLeague(int league) => MenusCanvas?.SelectLeague(league);

    /// <summary>Scrolls the carousel to a league's card.</summary>
    public void ShowLeague(int league) => ScrollViewSnap?.SetTarget(league);

    public void UpdatePlayerTrophies(int oldTrophies, int newTrophies) => SetTrophies(newTrophies);

    private void SetTrophies(int trophies)
    {
        if (PlayerTrophies is not null)
            PlayerTrophies.Text = Utils.FormatCurrency(trophies);
    }
}
