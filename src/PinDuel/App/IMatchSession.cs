using System.Text.Json.Nodes;
using PinDuel.Profile;

namespace PinDuel.App;

/// <summary>What the game manager asks of the online session; an offline session plays the simulated opponent.</summary>
internal interface IMatchSession : IDisposable
{
    float Tick { get; }

    void StartMatchmaking(int league, UserLevelData player, Action<LevelData> onSuccess, Action<LevelData, float> onFail, Action<LevelData, bool> onCheckSuccess);

    void PlayOffline();

    void CancelMatchmaking();

    void GoInGame();

    void StartPlayerTurn();

    void StartOpponentTurn();

    void FinishBall();

    void QuitLevel();

    void EndLevel();

    void UpdateUserTrophies(string playerName, int trophies);

    void LoadRanking(Action<JsonNode?> onComplete);

    /// <summary>Per-frame work (sending and polling).</summary>
    void Update();
}
