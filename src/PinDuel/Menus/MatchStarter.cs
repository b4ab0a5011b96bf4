using PinDuel.App;
using PinDuel.Engine;

namespace PinDuel.Menus;

/// <summary>The menus' play button: an offline match in the first league against the simulated opponent.</summary>
public sealed class MatchStarter : Component
{
    public const int League = 1;

    private GameManager? _manager;
    private bool _searching;

    public bool Searching => _searching;

    public void Play()
    {
        if (_searching || GameManager.Instance is not { Ready: true } manager)
        {
            return;
        }
        _searching = true;
        manager.StartMatchmaking(League);
    }

    protected override void Start()
    {
        _manager = GameManager.Instance;
        if (_manager is null)
        {
            return;
        }
        _manager.OnMatchmakingFail += StartOffline;
        _manager.OnMatchmakingSuccess += StartOffline;
        if (_manager.Ready)
        {
            _manager.MenuHasStarted();
        }
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
        {
            _manager.OnMatchmakingFail -= StartOffline;
            _manager.OnMatchmakingSuccess -= StartOffline;
        }
    }

    private void StartOffline()
    {
        _searching = false;
        _manager?.StartMatch();
    }
}
