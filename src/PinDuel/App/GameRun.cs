namespace PinDuel.App;

/// <summary>What the command line asked of this run, for the objects the scenes create.</summary>
public static class GameRun
{
    public static GameOptions Options { get; set; } = new();

    /// <summary>Set by a run that ends in failure (a `play` match that cannot start); the process exits with it.</summary>
    public static int ExitCode { get; set; }
}
