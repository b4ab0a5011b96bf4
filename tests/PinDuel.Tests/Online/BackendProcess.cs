using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;

namespace PinDuel.Tests.Online;

/// <summary>
/// The real back end, built with the solution, run as its own process on a free port of 127.0.0.1 with a
/// fresh data folder; one per test class.
/// </summary>
public sealed partial class BackendProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pinduel-backend-").FullName;
    private readonly List<string> _output = [];

    public BackendProcess()
    {
        var dll = FindBackend();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data-dir", _dataDir, "--rate-limit", "0", "--quiet" })
        {
            start.ArgumentList.Add(arg);
        }

        _process = Process.Start(start) ?? throw new InvalidOperationException("cannot start the back end");
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                listening.TrySetException(new InvalidOperationException("the back end ended: " + string.Join("\n", _output)));
                return;
            }

            lock (_output)
            {
                _output.Add(e.Data);
            }

            if (ListeningLine().Match(e.Data) is { Success: true } m)
            {
                listening.TrySetResult(new Uri(m.Groups[1].Value));
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_output)
                {
                    _output.Add(e.Data);
                }
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            Dispose();
            throw new TimeoutException("the back end did not start: " + string.Join("\n", _output));
        }

        Address = listening.Task.Result;
    }

    public Uri Address { get; }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static string FindBackend()
    {
        // tests/PinDuel.Tests/bin/<Configuration>/net10.0 → src/PinDuel.Backend/bin/<Configuration>/net10.0
        var here = AppContext.BaseDirectory;
        var configuration = typeof(BackendProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var dll = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", "..", "src", "PinDuel.Backend", "bin",
            configuration, "net10.0", "pinduel-backend.dll"));
        if (!File.Exists(dll))
        {
            throw new FileNotFoundException("the back end is not built: " + dll);
        }

        return dll;
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ListeningLine();
}
