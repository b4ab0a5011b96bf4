namespace PinDuel.Backend.Store;

public sealed record CheckOutcome(PlayerCard? Guest)
{
    public bool Ready => Guest is not null;
}
