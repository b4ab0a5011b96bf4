using PinDuel.Engine;

namespace PinDuel.App;

/// <summary>
/// One running copy of the game per profile folder. A second copy started on the same machine (two players trying
/// an online match side by side) gets a folder of its own beside the first, so it is a second player with its own
/// save rather than a copy writing over the first one's file.
/// </summary>
public sealed class ProfileFolder : IDisposable
{
    public const string LockName = "running.lock";

    /// <summary>Copies beyond this many share the last folder's claim attempt and stop with an error.</summary>
    public const int MaxPlayers = 8;

    private readonly FileStream _lock;

    private ProfileFolder(string path, FileStream held)
    {
        Path = path;
        _lock = held;
    }

    public string Path { get; }

    /// <summary>
    /// Claims <paramref name="folder"/>, or when another running copy holds it, "player-2", "player-3", … inside it.
    /// Null when every one is taken or none can be written.
    /// </summary>
    public static ProfileFolder? Claim(string folder)
    {
        for (var n = 1; n <= MaxPlayers; n++)
        {
            var path = n == 1 ? folder : System.IO.Path.Combine(folder, "player-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            try
            {
                Directory.CreateDirectory(path);
                var held = new FileStream(System.IO.Path.Combine(path, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                if (n > 1)
                {
                    Log.Info($"Another copy of the game uses {folder}: this one plays as player {n} from {path}");
                }
                return new ProfileFolder(path, held);
            }
            catch (IOException)
            {
                // Held by a running copy: try the next player's folder.
            }
            catch (UnauthorizedAccessException e)
            {
                Log.Warning($"Cannot use the profile folder {path}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    public void Dispose() => _lock.Dispose();
}
