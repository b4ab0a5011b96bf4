namespace PinDuel.App;

/// <summary>The game's process exit statuses, listed in the usage text.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>`play`: no match was played (the entry fee could not be paid, or the league is closed).</summary>
    public const int NoMatch = PlayDriver.CannotEnterExitCode;

    /// <summary>There is no scene of the name given.</summary>
    public const int NoScene = 2;

    /// <summary>A bad command line.</summary>
    public const int Usage = 64;

    /// <summary>A shipped data file (catalog, texts, settings) is damaged.</summary>
    public const int DataError = 65;

    /// <summary>A window was asked for and none can be opened.</summary>
    public const int NoDisplay = 69;

    /// <summary>A fault of the game itself.</summary>
    public const int Internal = 70;

    /// <summary>The data folder cannot be created or written.</summary>
    public const int DataDirUnusable = 73;

    public const string StatusText = """
        Exit status:
          0 done, 2 no such scene, 4 no match played (play: the league is closed or the entry fee cannot be paid),
          64 bad command line, 65 damaged data file, 69 no display for a window, 70 internal error,
          73 unusable data folder
        """;
}
