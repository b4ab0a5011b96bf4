namespace PinDuel.Profile;

/// <summary>One offer of the ball shop: the ball (none when there is no offer) and its price in gems.</summary>
public readonly record struct BallShopOffer(BallData? Ball, int Price);
