namespace PinDuel.Profile;

/// <summary>The game's fixed content: balls, leagues and coin packs, in the designers' order.</summary>
public sealed class GameCatalog
{
    // Scales on which the menus draw the ball statistics.
    public const int MinSize = 250;
    public const int MaxSize = 350;
    public const int MinAccuracy = 0;
    public const int MaxAccuracy = 100;
    public const int MinPower = 0;
    public const int MaxPower = 50;
    public const int MinCurl = 0;
    public const int MaxCurl = 50;

    /// <summary>The per-league trophy list of the record has this many entries.</summary>
    public const int MaxLeagues = 15;

    /// <summary>The ball skin atlas has 5 by 10 cells, one per ball id.</summary>
    public const int AtlasCells = 50;

    public GameCatalog(IReadOnlyList<BallData> balls, IReadOnlyList<LeagueData> leagues,
        IReadOnlyList<CoinsPackData> coinsPacks)
    {
        Balls = balls;
        Leagues = leagues;
        CoinsPacks = coinsPacks;
    }

    /// <summary>The catalog the game runs with; set once at start-up.</summary>
    public static GameCatalog? Current { get; set; }

    public IReadOnlyList<BallData> Balls { get; }

    public IReadOnlyList<LeagueData> Leagues { get; }

    public IReadOnlyList<CoinsPackData> CoinsPacks { get; }

    public int MaxLeague => Leagues.Count;

    public BallData? GetBall(int id)
    {
        foreach (var ball in Balls)
        {
            if (ball.Id == id)
                return ball;
        }
        return null;
    }

    /// <summary>
    /// The ball of that id, or the starting ball when the catalog does not hold it (an id named by the
    /// server from another version of the game).
    /// </summary>
    public BallData GetBallOrStarting(int id) => GetBall(id) ?? GetBall(0) ?? Balls[0];

    public LeagueData? GetLeague(int league)
    {
        foreach (var data in Leagues)
        {
            if (data.League == league)
                return data;
        }
        return null;
    }

    public CoinsPackData? GetCoinsPack(int id)
    {
        foreach (var pack in CoinsPacks)
        {
            if (pack.Id == id)
                return pack;
        }
        return null;
    }

    public int GetLeagueMinTrophies(int league) => GetLeague(league)?.MinTrophies ?? int.MaxValue;

    public int GetLeagueTotalTrophies(int league) => GetLeague(league)?.TotalTrophies ?? int.MaxValue;

    public string? GetLeagueIcon(int league) => GetLeague(league)?.Icon;
}
