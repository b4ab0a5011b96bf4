namespace PinDuel.Profile;

/// <summary>A catalog file is missing or its rows break a rule the game relies on.</summary>
public sealed class CatalogException : Exception
{
    public CatalogException(string message)
        : base(message)
    {
    }

    public CatalogException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
