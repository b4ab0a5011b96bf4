using PinDuel.Lane;

namespace PinDuel.Lane.Benchmarks;

/// <summary>One of the bot's first balls: the throw the ball receives and the needle angle it came from.</summary>
public sealed record BotShot(LaneThrow Throw, float NeedleDegrees);
