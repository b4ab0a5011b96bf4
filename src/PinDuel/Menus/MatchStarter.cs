using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Menus.Popups;

namespace PinDuel.Menus;

/// <summary>
/// The leagues screen's stand-in until the league carousel exists: a match in the first league, through the same
/// search as any league (the simulated opponent when nobody is found).
/// </summary>
public sealed class MatchStarter : Component
{
    public const int League = 1;

    private GameManager? _manager;
    private bool _searching;

    public bool Searching => _searching;

    /// <summary>Scene value: the canvas whose popups explain a refusal.</summary>
    public MenusCanvas? Canvas { get; set; }

    public void Play()
    {
        if (_searching || _manager is not { Ready: true } manager)
        {
            return;
        }
        if (!manager.CanEntry(League))
        {
            // Never a button that does nothing: say why, the free-coins button is on the home screen.
            var popup = Canvas?.Popups?.Create<BasicPopup>();
            popup?.SetType(BasicPopupType.Accept);
            popup?.SetTitle(manager.Text("info").ToUpperInvariant()).SetContent(manager.Text("no_coins")).Show();
            return;
        }
        _searching = true;
        manager.StartMatchmaking(League);
    }

    protected override void Awake()
    {
        _manager = GameManager.Instance;
        if (_manager is null)
        {
            return;
        }
        _manager.OnMatchmakingFail += StartMatch;
        _manager.OnMatchmakingSuccess += StartMatch;
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
        {
            _manager.OnMatchmakingFail -= StartMatch;
            _manager.OnMatchmakingSuccess -= StartMatch;
        }
    }

    private void StartMatch()
    {
        _searching = false;
        _manager?.StartMatch();
    }
}
