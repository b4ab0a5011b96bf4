namespace PinDuel.Profile;

/// <summary>The setup of one match.</summary>
public sealed class LevelData
{
    /// <summary>Takes the prize text from <see cref="GameCatalog.Current"/>.</summary>
    public LevelData(int league, bool localIsFirst, UserLevelData player, UserLevelData opponent, bool isOnline)
        : this(league, localIsFirst, player, opponent, isOnline, GameCatalog.Current)
    {
    }

    public LevelData(int league, bool localIsFirst, UserLevelData player, UserLevelData opponent, bool isOnline,
        GameCatalog? catalog)
    {
        League = league;
        LocalIsFirst = localIsFirst;
        Player = player;
        Opponent = opponent;
        IsOnline = isOnline;
        Prize = catalog?.GetLeague(league)?.PrizeText ?? "";
    }

    public int League { get; }

    public UserLevelData Player { get; }

    public UserLevelData Opponent { get; }

    /// <summary>The league's prize text, taken when the setup was made.</summary>
    public string Prize { get; }

    public bool LocalIsFirst { get; }

    /// <summary>False: the opponent is simulated.</summary>
    public bool IsOnline { get; }
}
