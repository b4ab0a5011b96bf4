using PinDuel.Profile;

namespace PinDuel.Tests;

/// <summary>Save files that tests put in a data folder before the game starts there.</summary>
internal static class TestSaves
{
    /// <summary>
    /// A returning player who has finished both tutorials (the game opens the menus, a match is a plain match),
    /// otherwise at the first run's values; <paramref name="change"/> adjusts the record before it is written.
    /// Only for tests that mean such a player: a fresh profile must keep its own path.
    /// </summary>
    public static PlayerData WritePlayerPastTutorials(string dataDir, Action<PlayerData>? change = null)
    {
        var record = PlayerData.CreateReset();
        record.tutorialStep = 2;
        change?.Invoke(record);
        File.WriteAllBytes(Path.Combine(dataDir, "PlayerData.dat"), SaveFileWriter.Write(record));
        return record;
    }
}
