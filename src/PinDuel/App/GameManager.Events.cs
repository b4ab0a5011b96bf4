using PinDuel.Profile;

namespace PinDuel.App;

// The change events screens listen to: the manager's own, and those it passes on from the economy, leagues and chests.
public sealed partial class GameManager
{
    public event Action<string>? OnPlayerNameChange;

    public event Action? OnMatchmakingSuccess;

    public event Action? OnMatchmakingFail;

    public event Action? OnPlayerConnectionLost;

    public event Action? OnOpponentConnectionLost;

    public event Action<long, long>? OnSoftCurrencyChange
    {
        add => Economy.OnSoftCurrencyChange += value;
        remove => Economy.OnSoftCurrencyChange -= value;
    }

    public event Action<int, int>? OnHardCurrencyChange
    {
        add => Economy.OnHardCurrencyChange += value;
        remove => Economy.OnHardCurrencyChange -= value;
    }

    public event Action<int, int>? OnPlayerTrophiesChange
    {
        add => Leagues.OnPlayerTrophiesChange += value;
        remove => Leagues.OnPlayerTrophiesChange -= value;
    }

    public event Action<BallData>? OnBallChange
    {
        add => Economy.OnBallChange += value;
        remove => Economy.OnBallChange -= value;
    }

    public event Action? OnBallsChange
    {
        add => Economy.OnBallsChange += value;
        remove => Economy.OnBallsChange -= value;
    }

    public event Action? OnBallsShopChange
    {
        add => Economy.OnBallsShopChange += value;
        remove => Economy.OnBallsShopChange -= value;
    }

    public event Action<int>? OnSuperBallsChange
    {
        add => Economy.OnSuperBallsChange += value;
        remove => Economy.OnSuperBallsChange -= value;
    }

    public event Action<long, int, int, int, Action>? OnPrizeEarned
    {
        add => Leagues.OnPrizeEarned += value;
        remove => Leagues.OnPrizeEarned -= value;
    }

    public event Action<TimeSpan, int, ChestSlotState, ChestSlotState, ChestSlotState, ChestSlotState>? OnChestsUpdate
    {
        add => Chests.OnChestsUpdate += value;
        remove => Chests.OnChestsUpdate -= value;
    }

    private void RaiseSoft(long old, long value) => Economy.RaiseSoftCurrencyChange(old, value);

    private void RaiseHard(int old, int value) => Economy.RaiseHardCurrencyChange(old, value);

    private void RaiseTrophies(int old, int value) => Leagues.RaisePlayerTrophiesChange(old, value);

    private void RaiseBall(BallData ball) => Economy.RaiseBallChange(ball);

    private void RaiseBalls() => Economy.RaiseBallsChange();

    private void RaiseBallsShop() => Economy.RaiseBallsShopChange();

    private void RaiseSuperBalls(int count) => Economy.RaiseSuperBallsChange(count);
}
