using System.Runtime.InteropServices;

namespace PinDuel.Engine;

/// <summary>
/// Keeps the native libraries the first window brought in (the GL driver stack, the X client libraries) loaded for
/// the rest of the process. Closing a window lets the window library unload them, while pointers into them can
/// outlive it (thread-exit hooks, cached entry points); a later window or a thread ending then jumps into unmapped
/// code. The game opens one window per run, but tests and benchmarks open many in one process.
/// </summary>
internal static class WindowLibraries
{
    private static readonly List<nint> Pinned = [];
    private static HashSet<string>? _before;
    private static bool _done;

    /// <summary>Notes what is loaded before the first window opens.</summary>
    public static void BeforeFirstWindow()
    {
        if (!_done && _before is null && OperatingSystem.IsLinux())
        {
            _before = Mapped();
        }
    }

    /// <summary>Takes a hold on every library the first window loaded.</summary>
    public static void AfterFirstWindow()
    {
        if (_done || _before is null)
        {
            return;
        }
        _done = true;
        foreach (var path in Mapped())
        {
            if (!_before.Contains(path) && NativeLibrary.TryLoad(path, out var handle))
            {
                Pinned.Add(handle);
            }
        }
        _before = null;
    }

    private static HashSet<string> Mapped()
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var slash = line.IndexOf('/', StringComparison.Ordinal);
                if (slash >= 0 && line.Contains(".so", StringComparison.Ordinal) && !line.EndsWith("(deleted)", StringComparison.Ordinal))
                {
                    paths.Add(line[slash..]);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the map nothing is held: windows then load and unload their libraries as before.
        }
        return paths;
    }
}
