namespace PinDuel.App;

/// <summary>What the command line asked of this run, for the objects the scenes create.</summary>
public static class GameRun
{
    public static GameOptions Options { get; set; } = new();
}
