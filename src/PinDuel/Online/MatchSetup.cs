namespace PinDuel.Online;

/// <summary>The setup of one match that a search produced; the game manager adds the league's prize text and balls.</summary>
public sealed record MatchSetup(int League, bool LocalIsFirst, MatchSide Player, MatchSide Opponent, bool IsOnline);
