namespace PinDuel.Online;

/// <summary>
/// One side of a match as the session knows it: the user id on the server (empty for a simulated opponent),
/// the name and the catalog id of the ball. The game manager turns it into the match's side record.
/// </summary>
public sealed record MatchSide(string Id, string Name, int BallId)
{
    public MatchSide(string name, int ballId)
        : this(string.Empty, name, ballId)
    {
    }
}
