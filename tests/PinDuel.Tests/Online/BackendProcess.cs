using System.Reflection;
using PinDuel.Processes;

namespace PinDuel.Tests.Online;

/// <summary>
/// The real back end, built with the solution, run as its own process on a free port of 127.0.0.1 with a
/// fresh data folder; one per test class.
/// </summary>
public sealed class BackendProcess : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pinduel-backend-").FullName;
    private readonly BackendChild _host;

    public BackendProcess()
    {
        try
        {
            _host = new BackendChild(FindBackend(), _dataDir, "--rate-limit", "0");
        }
        catch
        {
            DeleteData();
            throw;
        }
    }

    public Uri Address => _host.Address;

    public void Dispose()
    {
        _host.Dispose();
        DeleteData();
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

    private void DeleteData()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
