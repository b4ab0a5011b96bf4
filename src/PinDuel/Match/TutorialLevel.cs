using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Profile;

namespace PinDuel.Match;

/// <summary>The set-up of the tutorial match against the trainer, also used when a match scene opens without one.</summary>
public static class TutorialLevel
{
    public static LevelData Create(GameManager? manager)
    {
        var catalog = manager?.Catalog ?? GameCatalog.Current ?? throw new InvalidOperationException("No catalog is loaded.");
        var trainerName = (manager?.Text("trainer") ?? "trainer").ToUpperInvariant();
        var trainerBall = catalog.Balls[Rng.Range(0, catalog.Balls.Count)];
        var playerBall = manager?.Economy.Ball ?? catalog.GetBallOrStarting(0);
        var opponent = new UserLevelData(trainerName, trainerBall);
        var player = new UserLevelData("GUEST", playerBall);
        return new LevelData(1, true, player, opponent, isOnline: false, catalog);
    }
}
