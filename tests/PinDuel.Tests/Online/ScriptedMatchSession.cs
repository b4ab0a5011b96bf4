using System.Text.Json.Nodes;
using PinDuel.App;
using PinDuel.Online;
using PinDuel.Profile;

namespace PinDuel.Tests.Online;

/// <summary>A session whose opponent events the test queues, and which keeps every local event it is given.</summary>
internal sealed class ScriptedMatchSession : IMatchSession
{
    public Queue<InGameEvent> Opponent { get; } = new();

    public List<InGameEvent> Sent { get; } = [];

    public List<string> Turns { get; } = [];

    public int Polls { get; private set; }

    public float Tick => 0.5f;

    public void AddInGameEvent(InGameEvent inGameEvent) => Sent.Add(inGameEvent);

    public InGameEvent? ConsumeInGameEvent(int shotIndex, int currentTick)
    {
        Polls++;
        return InGameEvent.Consume(Opponent, shotIndex, currentTick);
    }

    public void StartPlayerTurn() => Turns.Add("player");

    public void StartOpponentTurn() => Turns.Add("opponent");

    public void FinishBall() => Turns.Add("ball");

    public void StartMatchmaking(int league, UserLevelData player, Action<LevelData> onSuccess, Action<LevelData, float> onFail, Action<LevelData, bool> onCheckSuccess)
    {
    }

    public void PlayOffline()
    {
    }

    public void CancelMatchmaking()
    {
    }

    public void GoInGame()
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
