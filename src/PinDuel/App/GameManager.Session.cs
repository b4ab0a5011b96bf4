using PinDuel.Profile;

namespace PinDuel.App;

// The online session side of the manager; everything the menus and the match ask of the server goes through here.
public sealed partial class GameManager
{
    private IMatchSession _session = null!;

    internal IMatchSession Session => _session;

    public float ServerTick => _session.Tick;

    /// <summary>Replaces the session (tests and tools); the default is made at start-up.</summary>
    internal void UseSession(IMatchSession session)
    {
        _session.Dispose();
        _session = session;
    }

    public void StartMatchmaking(int league)
    {
        var ball = Economy.Ball;
        var player = new UserLevelData(Engine.Application.DeviceUniqueIdentifier, PlayerName, ball);
        _session.StartMatchmaking(league, player, StartMatchmakingSuccess, StartMatchmakingFail, CheckingSuccess);
    }

    public void PlayOffline() => _session.PlayOffline();

    public void CancelMatchmaking() => _session.CancelMatchmaking();

    public void StartPlayerTurn() => _session.StartPlayerTurn();

    public void StartOpponentTurn() => _session.StartOpponentTurn();

    public void FinishBall() => _session.FinishBall();

    public void LoadRanking(Action<System.Text.Json.Nodes.JsonNode?> onComplete) => _session.LoadRanking(onComplete);

    public void PlayerConnectionLost() => OnPlayerConnectionLost?.Invoke();

    public void OpponentConnectionLost() => OnOpponentConnectionLost?.Invoke();

    private void StartMatchmakingSuccess(LevelData levelData)
    {
        _levelData = levelData;
        StartRoutine(OnlineMatchRoutine());
    }

    private void StartMatchmakingFail(LevelData levelData, float responseTime)
    {
        _levelData = levelData;
        StartRoutine(FailRoutine(MathF.Max(0f, 1.5f - responseTime)));
    }

    private void CheckingSuccess(LevelData levelData, bool resetLevel)
    {
        _levelData = levelData;
        if (!resetLevel)
        {
            StartRoutine(OnlineMatchRoutine());
            return;
        }
        BackHome();
        _mustLoadMultiplayer = true;
    }

    private void CreateSession() => _session = new OfflineSession(Catalog, () => OpponentQuality);

    private void DestroySession() => _session.Dispose();
}
