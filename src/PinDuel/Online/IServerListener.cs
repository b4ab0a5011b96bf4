namespace PinDuel.Online;

/// <summary>What the session tells the game manager outside the matchmaking callbacks.</summary>
public interface IServerListener
{
    /// <summary>The local player's connection is judged lost: the match is lost for the local player.</summary>
    void PlayerConnectionLost();

    /// <summary>The back end reports the opponent gone: the match is won by the local player.</summary>
    void OpponentConnectionLost();
}
