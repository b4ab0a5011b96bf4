using System.Globalization;

namespace PinDuel.Profile;

/// <summary>
/// Stores the player's record as one file in the persistent data folder. Writes go to a temporary
/// file that replaces the old one only once it is complete on disk; the previous good file is kept
/// as a backup. A file that does not decode is moved aside, never overwritten, and the game goes on
/// from the backup or, failing that, from the reset values.
/// </summary>
public sealed class Persistence
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt-";

    private readonly Func<PlayerData?> _heldRecord;
    private readonly Func<DateTime> _now;
    private readonly Action<string> _log;

    // True once the file at the save path is known to decode; only then may it become the backup.
    private bool _mainIsGood;

    /// <param name="folder">The persistent data folder.</param>
    /// <param name="heldRecord">The record <see cref="Save"/> writes; by default the holder's.</param>
    /// <param name="now">Clock for the names of files moved aside.</param>
    /// <param name="log">Plain log lines; by default the profile log.</param>
    public Persistence(string folder, Func<PlayerData?>? heldRecord = null, Func<DateTime>? now = null, Action<string>? log = null)
    {
        _log = log ?? ProfileLog.Write;
        Folder = folder;
        _heldRecord = heldRecord ?? (() => PlayerInfo.Instance?.PlayerData);
        _now = now ?? (() => Engine.LocalClock.Now);
    }

    public static Persistence? Instance { get; private set; }

    public string Folder { get; }

    /// <summary>What the last <see cref="Load"/> found.</summary>
    public LoadOutcome LastLoad { get; private set; } = LoadOutcome.NotLoaded;

    /// <summary>Where the last file that did not decode was moved, if any.</summary>
    public string? LastCorruptPath { get; private set; }

    public bool TryBecomeInstance()
    {
        if (Instance is not null)
        {
            return ReferenceEquals(Instance, this);
        }

        Instance = this;
        return true;
    }

    public static void ClearInstance() => Instance = null;

    public static string PathFor(string folder, string className) => Path.Combine(folder, className + ".dat");

    public string PathFor(string className) => PathFor(Folder, className);

    /// <summary>Writes the held record, if there is one. False when it could not be written.</summary>
    public bool Save()
    {
        var record = _heldRecord();
        return record is not null && SaveObject(record);
    }

    /// <summary>The stored record, or none when there is no file (the held record then stays).</summary>
    public PlayerData? Load() => LoadObject(nameof(PlayerData));

    /// <summary>
    /// Writes the record safely over its file. At every moment the file or its backup holds a good record: the
    /// new one goes to a temporary file, the old good file is copied to a temporary backup that then replaces the
    /// backup in one rename, and only then does the new file replace the old one in one rename. A failure is
    /// logged, leaves the old files and no temporary one.
    /// </summary>
    public bool SaveObject(PlayerData record)
    {
        var path = PathFor(record.GetType().Name);
        var temp = path + TempSuffix;
        var backupTemp = path + BackupSuffix + TempSuffix;
        try
        {
            var bytes = SaveFileWriter.Write(record);
            if (bytes.Length > SaveFileReader.MaxFileBytes)
            {
                // The reader would refuse it at the next start: keep the file we have instead.
                _log($"Cannot save {path}: the record takes {bytes.Length} bytes, more than the {SaveFileReader.MaxFileBytes} a save may hold.");
                return false;
            }

            Directory.CreateDirectory(Folder);
            WriteDurably(temp, bytes);
            if (_mainIsGood && File.Exists(path))
            {
                WriteDurably(backupTemp, File.ReadAllBytes(path));
                File.Move(backupTemp, path + BackupSuffix, overwrite: true);
            }

            // Otherwise the file there is not a known good record (or none): keep the backup we have.
            File.Move(temp, path, overwrite: true);
            SyncFolder();
            _mainIsGood = true;
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A full disk or a file-size limit can surface as any of several exception types.
            _log($"Cannot save {path}: {ex.Message}");
            TryDelete(temp);
            TryDelete(backupTemp);
            return false;
        }
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows())
        {
            // The player's progress is the player's own business.
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(path, options);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    // Makes the renames themselves durable; a folder that cannot be opened for this is not worth failing a save.
    private void SyncFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            using var handle = File.OpenHandle(Folder, FileMode.Open, FileAccess.Read);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The record stored under the class name: none when the file is missing or empty and no backup
    /// decodes; for a file that does not decode, the backup's record or else the reset values.
    /// </summary>
    public PlayerData? LoadObject(string className)
    {
        var path = PathFor(className);
        LastCorruptPath = null;
        _mainIsGood = false;

        // Left by a save that was cut short (the process was killed): never a record to read.
        DeleteIfPresent(path + TempSuffix);
        DeleteIfPresent(path + BackupSuffix + TempSuffix);

        var main = TryRead(path);
        switch (main.Status)
        {
            case ReadStatus.Ok:
                _mainIsGood = true;
                LastLoad = LoadOutcome.Loaded;
                return main.Record;
            case ReadStatus.Corrupt:
                _log($"Save file {path} is corrupt: {main.Error}");
                LastCorruptPath = MoveAside(path);
                break;
            case ReadStatus.Unreadable:
                // Could not even be opened: leave it where it is and do not write over it blindly.
                _log($"Cannot read {path}: {main.Error}");
                break;
        }

        var backup = TryRead(path + BackupSuffix);
        if (backup.Status == ReadStatus.Ok)
        {
            _log($"Loaded the backup {path}{BackupSuffix}.");
            LastLoad = LoadOutcome.LoadedBackup;
            return backup.Record;
        }

        if (backup.Status == ReadStatus.Corrupt)
        {
            _log($"Backup {path}{BackupSuffix} is corrupt too: {backup.Error}");
        }

        if (main.Status == ReadStatus.Missing)
        {
            LastLoad = LoadOutcome.NoFile;
            return null;
        }

        LastLoad = LoadOutcome.StartedFresh;
        _log("Starting from a new profile.");
        return PlayerData.CreateReset();
    }

    /// <summary>Reads and decodes one file without changing anything on disk.</summary>
    public static PlayerData ReadFile(string path)
    {
        var bytes = ReadBounded(path);
        return SaveFileReader.Read(bytes);
    }

    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > SaveFileReader.MaxFileBytes)
        {
            throw new CorruptSaveException($"The save file is {stream.Length} bytes long, more than the {SaveFileReader.MaxFileBytes} accepted.");
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static ReadResult TryRead(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length == 0)
            {
                return new ReadResult(ReadStatus.Missing, null, null);
            }

            return new ReadResult(ReadStatus.Ok, ReadFile(path), null);
        }
        catch (CorruptSaveException ex)
        {
            return new ReadResult(ReadStatus.Corrupt, null, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(ReadStatus.Unreadable, null, ex.Message);
        }
    }

    private string? MoveAside(string path)
    {
        var stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var target = path + CorruptSuffix + stamp + (n == 0 ? string.Empty : "-" + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                File.Move(path, target, overwrite: false);
                _log($"Moved the corrupt save file to {target}.");
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Never overwrite an earlier corrupt file; try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log($"Cannot move the corrupt save file {path} aside: {ex.Message}");
                return null;
            }
        }

        _log($"Cannot move the corrupt save file {path} aside: too many earlier ones.");
        return null;
    }

    private void DeleteIfPresent(string path)
    {
        if (File.Exists(path))
        {
            TryDelete(path);
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Cannot remove {path}: {ex.Message}");
        }
    }

    private enum ReadStatus
    {
        Missing,
        Ok,
        Corrupt,
        Unreadable,
    }

    private readonly record struct ReadResult(ReadStatus Status, PlayerData? Record, string? Error);
}
