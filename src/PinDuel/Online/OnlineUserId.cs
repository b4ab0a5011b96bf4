using PinDuel.Engine;

namespace PinDuel.Online;

/// <summary>
/// The user id the game plays online under: the device's identifier, until the back end says that id belongs to
/// another identity (the identity file was lost, so the game has a new identity). Then a new id is made, kept in
/// the data folder and used from then on.
/// </summary>
public static class OnlineUserId
{
    public const string FileName = "online-user-id";

    public static string Current => Kept() ?? Application.DeviceUniqueIdentifier;

    /// <summary>Makes and keeps a new user id; the old one stays with the identity that has it.</summary>
    public static string Renew(Action<string> log)
    {
        var id = Guid.NewGuid().ToString("N");
        var file = Path.Combine(Application.PersistentDataPath, FileName);
        try
        {
            Application.WritePrivateFile(file + ".tmp", id);
            File.Move(file + ".tmp", file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Played under for this run; the next run recovers the same way.
            log($"Cannot keep the new online user id in {file}: {e.Message}");
        }
        return id;
    }

    private static string? Kept()
    {
        var file = Path.Combine(Application.PersistentDataPath, FileName);
        try
        {
            return File.Exists(file) && File.ReadAllText(file).Trim() is { Length: 32 } id && Guid.TryParseExact(id, "N", out _) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
