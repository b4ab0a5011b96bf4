using System.Diagnostics;
using System.Net.Sockets;

namespace PinDuel.Online;

/// <summary>
/// Players with the default settings have nothing listening on the local address: the game then starts the
/// back end in its own process there, with its SQLite file in the persistent folder, so two games on one
/// machine can meet with no set-up. A back end that already answers (another game's, or one started by
/// hand) is used as it is.
/// </summary>
public sealed class LocalBackend : IDisposable
{
    private const string DllName = "pinduel-backend.dll";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly Uri _address;
    private readonly string _dataDir;
    private readonly string? _configuredPath;
    private readonly Action<string> _log;
    private Process? _process;
    private Task<bool>? _ready;

    /// <param name="address">where the back end must answer</param>
    /// <param name="dataDir">the folder of its SQLite file</param>
    /// <param name="configuredPath">the back end's dll or executable from the settings; none to look next to the game and in the solution's build output</param>
    /// <param name="log">progress and problems</param>
    public LocalBackend(Uri address, string dataDir, string? configuredPath, Action<string> log)
    {
        _address = address;
        _dataDir = dataDir;
        _configuredPath = configuredPath;
        _log = log;
    }

    /// <summary>The settings point at the default local address, where the game may start a back end of its own.</summary>
    public static bool Applies(OnlineSettings settings) =>
        settings.Enabled
        && Uri.TryCreate(OnlineSettings.DefaultLocalBackend + "/", UriKind.Absolute, out var local)
        && settings.LambdaUri == local
        && settings.IdentityUri == local;

    /// <summary>The process this game started, if any.</summary>
    public bool StartedByUs => _process is { HasExited: false };

    /// <summary>
    /// Completes with true once something answers on the address, starting the back end first when nothing
    /// does; false when it cannot be found or does not come up. Started once and shared by every caller.
    /// </summary>
    public Task<bool> EnsureRunningAsync() => _ready ??= Task.Run(StartIfNeededAsync);

    public void Dispose()
    {
        // The back end lives as long as the game that started it.
        if (_process is { } process)
        {
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }

            process.Dispose();
            _process = null;
        }
    }

    /// <summary>Where the back end's dll may be, in order: the setting, next to the game, the solution's build output.</summary>
    public static IEnumerable<string> Candidates(string? configuredPath, string gameDirectory)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            yield return Path.GetFullPath(configuredPath);
            yield break;
        }

        yield return Path.Combine(gameDirectory, DllName);
        yield return Path.Combine(gameDirectory, "backend", DllName);

        // src/PinDuel/bin/<Configuration>/<framework>/ → src/PinDuel.Backend/bin/<Configuration>/<framework>/
        var framework = new DirectoryInfo(gameDirectory);
        var configuration = framework.Parent;
        var bin = configuration?.Parent;
        var project = bin?.Parent;
        var src = project?.Parent;
        if (src is not null && bin!.Name == "bin")
        {
            yield return Path.Combine(src.FullName, "PinDuel.Backend", "bin", configuration!.Name, framework.Name, DllName);
        }
    }

    private async Task<bool> StartIfNeededAsync()
    {
        if (await AnswersAsync().ConfigureAwait(false))
        {
            return true;
        }

        var dll = Candidates(_configuredPath, AppContext.BaseDirectory).FirstOrDefault(File.Exists);
        if (dll is null)
        {
            _log("No back end answers on " + _address + " and none was found to start; set backendPath in online.json");
            return false;
        }

        Directory.CreateDirectory(_dataDir);
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { dll, "--urls", _address.GetLeftPart(UriPartial.Authority), "--data-dir", _dataDir, "--quiet" })
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            _process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log("Cannot start the back end: " + ex.Message);
            return false;
        }

        if (_process is null)
        {
            return false;
        }

        // Nobody reads its output; drain it so a full pipe never blocks it.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        _log("Started the back end on " + _address);

        var until = DateTime.UtcNow + StartTimeout;
        while (DateTime.UtcNow < until)
        {
            if (await AnswersAsync().ConfigureAwait(false))
            {
                return true;
            }

            if (_process.HasExited)
            {
                // Another game may have taken the address a moment before us.
                return await AnswersAsync().ConfigureAwait(false);
            }

            await Task.Delay(100).ConfigureAwait(false);
        }

        _log("The back end did not come up on " + _address);
        return false;
    }

    private async Task<bool> AnswersAsync()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            await socket.ConnectAsync(_address.Host, _address.Port, timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? self
            : "dotnet";
    }
}
