using PinDuel.Localization;
using PinDuel.Profile;

namespace PinDuel.App;

/// <summary>
/// The class-wide handles that plain classes and scene objects reach without a game manager at hand. The game
/// manager is the only one that sets them: all of them when it wakes, and clears the ones it owns when it goes.
/// </summary>
internal static class StaticHandles
{
    /// <summary>
    /// Before a new manager makes its analytics and text store: each claims the class-wide instance when made,
    /// so a previous manager's must let go first.
    /// </summary>
    public static void MakeRoomForNewManager()
    {
        AnalyticsManager.ResetInstance();
        LocalizationManager.ResetInstance();
    }

    public static void Install(GameCatalog catalog, PlayerInfo playerInfo, Persistence persistence, IBallOwner ballOwner)
    {
        // The catalog stays after the manager goes: demo scenes and texts opened later still read it.
        GameCatalog.Current = catalog;
        playerInfo.TryBecomeInstance();
        persistence.TryBecomeInstance();
        BallData.Owner = ballOwner;
    }

    public static void Release(PlayerInfo playerInfo, Persistence persistence)
    {
        if (PlayerInfo.Instance == playerInfo)
        {
            PlayerInfo.ClearInstance();
        }
        if (Persistence.Instance == persistence)
        {
            Persistence.ClearInstance();
        }
    }
}
