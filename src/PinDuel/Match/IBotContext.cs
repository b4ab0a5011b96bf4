namespace PinDuel.Match;

/// <summary>What the bot reads of the lane before a shot.</summary>
public interface IBotContext
{
    /// <summary>x across the lane of the median standing pin.</summary>
    float BestPinsTarget { get; }

    /// <summary>The waiting ball's largest sideways offset.</summary>
    float MaxBallSide { get; }
}
