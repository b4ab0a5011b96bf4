namespace PinDuel.Backend.Hosting;

/// <summary>
/// The back end's files map user ids to identities, and an identity id is all it takes to get that player's
/// credentials: only the account that runs the back end may open them.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder for the owner alone; a folder that exists already is left as it is (it may be shared, like /tmp).</summary>
    public static void EnsureFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder))
        {
            var parent = Path.GetDirectoryName(Path.GetFullPath(folder));
            if (!string.IsNullOrEmpty(parent))
            {
                Directory.CreateDirectory(parent);
            }
            Directory.CreateDirectory(folder, FolderMode);
        }
    }

    /// <summary>Creates the file empty for the owner alone when it is missing, and takes the others' access away when it exists.</summary>
    public static void Ensure(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            using (new FileStream(file, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode }))
            {
            }
        }
        catch (IOException) when (File.Exists(file))
        {
            Restrict(file);
        }
    }

    /// <summary>Takes the others' access to an existing file away (files written by earlier versions).</summary>
    public static void Restrict(string file)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(file) && (File.GetUnixFileMode(file) & ~FileMode) != 0)
        {
            File.SetUnixFileMode(file, File.GetUnixFileMode(file) & FileMode);
        }
    }
}
