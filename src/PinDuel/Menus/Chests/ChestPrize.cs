using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>What one chest holds: coins (negative for the first tutorial chest above 1100), gems and cards of one ball.</summary>
/// <param name="Soft">Coins.</param>
/// <param name="Hard">Gems.</param>
/// <param name="BallId">The ball whose cards are in the chest.</param>
/// <param name="BallAmount">How many cards of it.</param>
/// <param name="Ball">The ball the cards are of; also drawn (for the card count) when the id handed out is 0.</param>
public sealed record ChestPrize(long Soft, int Hard, int BallId, int BallAmount, BallData? Ball);
