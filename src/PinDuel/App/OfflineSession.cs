using System.Text.Json.Nodes;
using PinDuel.Engine;
using PinDuel.Profile;

namespace PinDuel.App;

/// <summary>The session with online play switched off: every search is answered at once with a simulated opponent.</summary>
internal sealed class OfflineSession(GameCatalog catalog, Func<float> opponentQuality) : IMatchSession
{
    private static readonly string[] Names = ["Alex", "Maria", "Lucas", "Sofia", "Ivan", "Ana", "Pedro", "Olga", "Leo", "Nina"];

    private UserLevelData? _player;
    private int _league = 1;
    private Action<LevelData, float>? _onFail;

    public float Tick => 0.5f;

    public void StartMatchmaking(int league, UserLevelData player, Action<LevelData> onSuccess, Action<LevelData, float> onFail, Action<LevelData, bool> onCheckSuccess)
    {
        _player = player;
        _league = league;
        _onFail = onFail;
        Log.Info("Server is disabled.");
        onFail(MakeOffline(), 0f);
    }

    public void PlayOffline()
    {
        if (_player is not null)
        {
            _onFail?.Invoke(MakeOffline(), 0f);
        }
    }

    private LevelData MakeOffline()
    {
        _ = opponentQuality;
        var ball = catalog.GetBallOrStarting(_player!.Ball.Id);
        var opponent = new UserLevelData(Names[Rng.Range(0, Names.Length)], ball);
        return new LevelData(_league, Rng.Range(0, 2) == 0, _player, opponent, isOnline: false);
    }

    public void CancelMatchmaking()
    {
    }

    public void GoInGame()
    {
    }

    public void StartPlayerTurn()
    {
    }

    public void StartOpponentTurn()
    {
    }

    public void FinishBall()
    {
    }

    public void QuitLevel()
    {
    }

    public void EndLevel()
    {
    }

    public void UpdateUserTrophies(string playerName, int trophies)
    {
    }

    public void LoadRanking(Action<JsonNode?> onComplete) => onComplete(null);

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
