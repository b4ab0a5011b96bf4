namespace PinDuel.Profile;

/// <summary>
/// The economy, chests and leagues over one record, built together so the game manager can hold one
/// object and forward to it.
/// </summary>
public sealed class Progression
{
    public Progression(PlayerInfo player, GameCatalog catalog, IAnalyticsLog analytics, IRandomSource random,
        ChestSettings? chestSettings = null)
    {
        Player = player;
        Catalog = catalog;
        Economy = new Economy(player, catalog, analytics, random);
        Chests = new Chests(player, chestSettings ?? new ChestSettings(), random);
        Leagues = new LeagueProgress(player, catalog, Economy, Chests, analytics);
    }

    public PlayerInfo Player { get; }

    public GameCatalog Catalog { get; }

    public Economy Economy { get; }

    public Chests Chests { get; }

    public LeagueProgress Leagues { get; }

    /// <summary>The per-frame work: chest timers first, then the ball-shop redraw.</summary>
    public void Update(DateTime now)
    {
        Chests.CheckChests(now);
        Economy.CheckShopBalls(now);
    }
}
