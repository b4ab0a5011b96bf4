namespace PinDuel.Profile;

/// <summary>One side of a match.</summary>
public sealed class UserLevelData
{
    public UserLevelData(string id, string name, BallData ball)
    {
        Id = id;
        Name = name;
        Ball = ball;
    }

    /// <summary>A side with no server id (the simulated opponent, the tutorial sides).</summary>
    public UserLevelData(string name, BallData ball)
        : this("", name, ball)
    {
    }

    /// <summary>The user id on the server; empty for a simulated opponent.</summary>
    public string Id { get; }

    public string Name { get; }

    public BallData Ball { get; }
}
