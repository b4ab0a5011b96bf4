namespace PinDuel.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's log: plain text lines to standard error and, once a file is set, to that file.</summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every line (any thread); tests and the in-game console listen here.</summary>
    public static event Action<LogLevel, string>? OnLine;

    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)} {message}";
        lock (Gate)
        {
            if (WriteToConsole)
            {
                Console.Error.WriteLine(line);
            }
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }
        OnLine?.Invoke(level, message);
    }

    /// <summary>Appends log lines to a file from now on; a file that cannot be opened is reported and skipped.</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (path is null)
            {
                return;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot open log file {path}: {e.Message}");
            }
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
