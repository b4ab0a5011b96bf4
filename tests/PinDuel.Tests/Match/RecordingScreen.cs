using PinDuel.Match;
using PinDuel.Profile;

namespace PinDuel.Tests.Match;

/// <summary>A match screen that writes down what it was asked, with the level time, and presses its buttons on demand.</summary>
internal sealed class RecordingScreen : IMatchScreen
{
    public List<(float Time, string Call)> Calls { get; } = [];

    public Action? OnGdprCheck { get; set; }

    public event Action? OnQuitPressed;

    public event Action? OnBackHomePressed;

    public event Action? OnTimeEnd;

    public event Action? OnSuperBall;

    public IEnumerable<string> Names => Calls.Select(c => c.Call);

    public void PressQuit() => OnQuitPressed?.Invoke();

    public void PressBackHome() => OnBackHomePressed?.Invoke();

    public void TimeRunsOut() => OnTimeEnd?.Invoke();

    public void PressSuperBall() => OnSuperBall?.Invoke();

    public void CheckGDPR(Action? callback)
    {
        Add("CheckGDPR");
        callback?.Invoke();
    }

    public void RegisterScoresheet(Scoresheet player, Scoresheet opponent) => Add("RegisterScoresheet");

    public void InitUI(LevelData? levelData) => Add("InitUI");

    public void FadeText(string text, float animationDuration, float offset) => Add($"FadeText {text} {animationDuration} {offset}");

    public void ResetTimer(bool player, bool autoPlay) => Add($"ResetTimer {player} {autoPlay}");

    public void PlayTimer(bool player) => Add($"PlayTimer {player}");

    public void PauseTimer(bool player) => Add($"PauseTimer {player}");

    public void SetCounter(IEnumerable<int> stands) => Add($"SetCounter {stands.Count()}");

    public void PlayStrike() => Add("PlayStrike");

    public void PlaySpare() => Add("PlaySpare");

    public void ShowStats() => Add("ShowStats");

    public void HideStats() => Add("HideStats");

    public void CurrentPowerUpdate(float power) => Add($"CurrentPowerUpdate {power}");

    public void ShowSuperBall() => Add("ShowSuperBall");

    public void HideSuperBall() => Add("HideSuperBall");

    public void ShowSuperBallPopup() => Add("ShowSuperBallPopup");

    public void ShowResult(bool playerWon, bool playerForfeited, bool opponentForfeited) =>
        Add($"ShowResult {playerWon} {playerForfeited} {opponentForfeited}");

    private void Add(string call) => Calls.Add((PinDuel.Engine.GameTime.TimeSinceSceneLoad, call));
}
