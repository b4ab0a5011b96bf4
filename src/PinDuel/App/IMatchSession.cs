using System.Text.Json.Nodes;
using PinDuel.Online;
using PinDuel.Profile;

namespace PinDuel.App;

/// <summary>What the game manager asks of the online session (the seam where tests put a scripted one).</summary>
public interface IMatchSession : IDisposable
{
    float Tick { get; }

    void StartMatchmaking(int league, UserLevelData player, Action<LevelData> onSuccess, Action<LevelData, float> onFail, Action<LevelData, bool> onCheckSuccess);

    void PlayOffline();

    void CancelMatchmaking();

    void GoInGame();

    void StartPlayerTurn();

    void StartOpponentTurn();

    void FinishBall();

    void AddInGameEvent(InGameEvent inGameEvent);

    InGameEvent? ConsumeInGameEvent(int shotIndex, int currentTick);

    void QuitLevel();

    void EndLevel();

    void UpdateUserTrophies(string playerName, int trophies);

    void LoadRanking(Action<JsonNode?> onComplete);

    /// <summary>Per-frame work (sending and polling).</summary>
    void Update();
}
