namespace PinDuel.Tests.Profile;

/// <summary>Where the shipped data files lie next to the test binaries.</summary>
internal static class GameDataPaths
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "data");

    public static string Catalog => Path.Combine(Root, "catalog");

    public static string Localization => Path.Combine(Root, "localization");
}
