using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>The menus' play button: an offline match in the first league against the simulated opponent; and the last match's prize.</summary>
public sealed class MatchStarter : Component
{
    public const int League = 1;

    private GameManager? _manager;
    private bool _searching;
    private bool _started;

    /// <summary>The button's caption, written once the texts are loaded.</summary>
    public Label? Caption { get; set; }

    public bool Searching => _searching;

    public void Play()
    {
        if (_searching || _manager is not { Ready: true } manager)
        {
            return;
        }
        _searching = true;
        manager.StartMatchmaking(League);
    }

    protected override void Awake()
    {
        // Opened without the loader (a scene named on the command line): the manager is made here.
        if (GameManager.Instance is null)
        {
            GameLoader.CreateGameManager();
        }
        _manager = GameManager.Instance!;
        _manager.OnMatchmakingFail += StartOffline;
        _manager.OnMatchmakingSuccess += StartOffline;
        _manager.OnPrizeEarned += CreditPrize;
    }

    protected override void Update()
    {
        if (_started || _manager is not { Ready: true })
        {
            return;
        }
        _started = true;
        _manager.MenuHasStarted();
        if (Caption is not null)
        {
            Caption.Text = _manager.Text("play").ToUpperInvariant();
        }
        // Without a prize animation the last match's winnings are credited at once; otherwise every match would
        // only cost its entry and the button would stop working once the coins ran out.
        _manager.AnimatePrizes();
    }

    private void CreditPrize(long soft, int trophies, int league, int emptySlot, Action onChestSlot)
    {
        if (_manager is null)
        {
            return;
        }
        if (emptySlot != 0)
        {
            onChestSlot();
        }
        if (soft != 0)
        {
            _manager.Leagues.EarnSoftPrize(soft);
        }
        if (trophies > 0)
        {
            _manager.Leagues.EarnTrophyPrize(trophies, league);
        }
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
        {
            _manager.OnMatchmakingFail -= StartOffline;
            _manager.OnMatchmakingSuccess -= StartOffline;
            _manager.OnPrizeEarned -= CreditPrize;
        }
    }

    private void StartOffline()
    {
        _searching = false;
        _manager?.StartMatch();
    }
}
