using PinDuel.InGameUi;

namespace PinDuel.Demos;

/// <summary>Fixed answers for the match screen when it runs without a game (the demo scene and tests).</summary>
public sealed class UiDemoServices : IInGameUiServices
{
    public bool IsTutorial { get; set; }
    public bool GDPRWasAccepted { get; set; } = true;
    public bool IsGDPRAvailable { get; set; } = true;
    public int GDPRMessageType { get; set; }
    public int SuperBallCost { get; set; } = 10;
    public int HardCurrency { get; set; } = 25;
    public int SuperBalls { get; private set; } = 2;

    /// <summary>Costs handed to <see cref="BuySuperBall"/>, in order.</summary>
    public List<int> Purchases { get; } = [];

    public event Action<int>? OnSuperBallsChange;

    public void BuySuperBall(int cost)
    {
        Purchases.Add(cost);
        HardCurrency -= cost;
        SetSuperBalls(SuperBalls + 1);
    }

    public void SetSuperBalls(int count)
    {
        SuperBalls = count;
        OnSuperBallsChange?.Invoke(count);
    }
}
