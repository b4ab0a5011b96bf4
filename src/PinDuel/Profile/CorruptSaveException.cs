namespace PinDuel.Profile;

/// <summary>The one error a save file that cannot be read as a player record gives.</summary>
public sealed class CorruptSaveException : Exception
{
    public CorruptSaveException(string message)
        : base(message)
    {
    }

    public CorruptSaveException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
