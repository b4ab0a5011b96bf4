using PinDuel.App;

namespace PinDuel.InGameUi;

/// <summary>The match screen's services from the running game manager; without one, a fresh player with nothing.</summary>
public sealed class GameManagerUiServices : IInGameUiServices
{
    private static GameManager? Manager => GameManager.Instance;

    public bool IsTutorial => Manager?.IsTutorial ?? false;

    public bool GDPRWasAccepted => Manager?.GDPRWasAccepted ?? true;

    public bool IsGDPRAvailable => Manager?.IsGDPRAvailable ?? false;

    public int GDPRMessageType => Manager?.GDPRMessageType ?? 0;

    public int SuperBallCost => Manager?.Economy.SuperBallCost ?? 0;

    public int HardCurrency => Manager?.Economy.HardCurrency ?? 0;

    public int SuperBalls => Manager?.Economy.SuperBalls ?? 0;

    public bool OnlineUnavailable => Manager?.OnlineUnavailable ?? false;

    public void BuySuperBall(int cost) => Manager?.Economy.BuySuperBall(cost);

    public event Action<int>? OnSuperBallsChange
    {
        add
        {
            if (Manager is { } m)
                m.OnSuperBallsChange += value;
        }
        remove
        {
            if (Manager is { } m)
                m.OnSuperBallsChange -= value;
        }
    }
}
