using PinDuel.Profile;

namespace PinDuel.Match;

/// <summary>
/// What the match controller asks of the match screen and hears from it. The controller runs without one
/// (headless simulations), so every call is optional.
/// </summary>
public interface IMatchScreen
{
    event Action? OnQuitPressed;

    event Action? OnBackHomePressed;

    event Action? OnTimeEnd;

    event Action? OnSuperBall;

    /// <summary>Shows the data-protection notice when it is due; <paramref name="callback"/> runs once it is passed.</summary>
    void CheckGDPR(Action callback);

    void RegisterScoresheet(Scoresheet player, Scoresheet opponent);

    void InitUI(LevelData? levelData);

    void FadeText(string text, float animationDuration, float offset);

    void ResetTimer(bool player, bool autoPlay);

    void PlayTimer(bool player);

    void PauseTimer(bool player);

    void SetCounter(IReadOnlyList<int> stands);

    void PlayStrike();

    void PlaySpare();

    void ShowStats();

    void HideStats();

    void CurrentPowerUpdate(float power);

    void ShowSuperBall();

    void HideSuperBall();

    void ShowSuperBallPopup();

    void ShowResult(bool playerWon, bool playerForfeited, bool opponentForfeited);
}
