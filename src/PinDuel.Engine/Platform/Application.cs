using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace PinDuel.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Platform services: folders, language, device identity, reachability, web pages, frame rate, quitting.</summary>
public static class Application
{
    private static string? _persistentDataPath;
    private static string? _deviceId;

    /// <summary>"Desktop" here; the game branches on it where phones differ.</summary>
    public static string Platform => "Desktop";

    public static bool IsHeadless { get; internal set; } = true;

    /// <summary>Frames per second the window host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Graphics quality level chosen by the game (0 = lowest).</summary>
    public static int QualityLevel { get; set; } = 2;

    public static bool IsQuitting { get; private set; }

    public static bool IsPaused { get; private set; }

    /// <summary>The writable per-user folder (save file, logs, device id).</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath is null)
            {
                PersistentDataPath = DefaultPersistentDataPath();
            }
            return _persistentDataPath!;
        }
        set
        {
            _persistentDataPath = Path.GetFullPath(value);
            CreatePrivateFolder(_persistentDataPath);
            _deviceId = null;
        }
    }

    /// <summary>The read-only folder of shipped data (fonts, texts, catalogs).</summary>
    public static string DataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>System language as a two-letter ISO code ("en", "pt", "ru", …); tests and the command line may set it.</summary>
    public static string SystemLanguage { get; set; } = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>Overrides the reachability check (tests, offline play).</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    public static NetworkReachability InternetReachability
    {
        get
        {
            if (ReachabilityOverride is { } forced)
            {
                return forced;
            }
            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>A random id made once per data folder and kept there.</summary>
    public static string DeviceUniqueIdentifier => _deviceId ??= LoadOrCreateDeviceId();

    /// <summary>Raised on quit, after the components heard of it.</summary>
    public static event Action? OnQuit;

    /// <summary>Opens a web page in the user's browser; only http and https addresses are opened.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        if (IsHeadless)
        {
            Log.Info($"Would open {uri.AbsoluteUri}");
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? uri.AbsoluteUri : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = OperatingSystem.IsWindows() };
            if (!OperatingSystem.IsWindows())
            {
                psi.ArgumentList.Add(uri.AbsoluteUri);
            }
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Cannot open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Asks the host to end the run after this frame with a process exit status (the first one given stays).</summary>
    public static void Quit(int exitCode)
    {
        if (ExitCode == 0)
        {
            ExitCode = exitCode;
        }
        QuitRequested = true;
    }

    /// <summary>The exit status the run asked for; 0 unless <see cref="Quit(int)"/> said otherwise.</summary>
    public static int ExitCode { get; private set; }

    internal static bool QuitRequested { get; set; }

    /// <summary>Tells every component the application went to the background or came back.</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        World.BroadcastPause(paused);
    }

    internal static void RunQuit()
    {
        if (IsQuitting)
        {
            return;
        }
        IsQuitting = true;
        World.BroadcastQuit();
        OnQuit?.Invoke();
    }

    internal static void Reset()
    {
        IsQuitting = false;
        IsPaused = false;
        QuitRequested = false;
        ExitCode = 0;
        OnQuit = null;
        TargetFrameRate = 60;
        ReachabilityOverride = null;
    }

    /// <summary>
    /// Creates a folder that only the player's own account may open (it holds the device id, which names the player
    /// online); a folder that exists already keeps its permissions.
    /// </summary>
    public static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
            return;
        }
        var parent = Path.GetDirectoryName(folder);
        if (!string.IsNullOrEmpty(parent))
        {
            Directory.CreateDirectory(parent);
        }
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Writes a text file that only the player's own account may read.</summary>
    public static void WritePrivateFile(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var writer = new StreamWriter(path, options))
        {
            writer.Write(text);
        }
        // A file of an earlier version that was there already keeps its mode on being opened.
        RestrictToOwner(path);
    }

    /// <summary>Takes the group's and others' access to an existing file away (files written by earlier versions).</summary>
    public static void RestrictToOwner(string path)
    {
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!OperatingSystem.IsWindows() && File.Exists(path) && (File.GetUnixFileMode(path) & ~owner) != 0)
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) & owner);
        }
    }

    public static string DefaultPersistentDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "PinDuel");

    private static string LoadOrCreateDeviceId()
    {
        var file = Path.Combine(PersistentDataPath, "device-id");
        try
        {
            if (File.Exists(file))
            {
                RestrictToOwner(file);
                var existing = File.ReadAllText(file).Trim();
                if (Guid.TryParse(existing, out var parsed))
                {
                    return parsed.ToString("N");
                }
                Log.Warning("The stored device id was unreadable; a new one was made.");
            }
            var id = Guid.NewGuid().ToString("N");
            var tmp = file + ".tmp";
            WritePrivateFile(tmp, id);
            File.Move(tmp, file, true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep the device id in {file}: {e.Message}");
            return "nodevice-" + Environment.MachineName.GetHashCode().ToString("x8", CultureInfo.InvariantCulture);
        }
    }
}
