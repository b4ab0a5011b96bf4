using System.Diagnostics;

namespace PinDuel.Processes;

/// <summary>A `dotnet ...` child process whose standard output and standard error are kept line by line.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<string> _log = [];
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="arguments">what follows `dotnet`</param>
    /// <param name="onOutput">sees each output line once it is kept, then null when the output ends</param>
    public ChildProcess(IEnumerable<string> arguments, Action<ChildProcess, string?>? onOutput = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in arguments)
        {
            start.ArgumentList.Add(arg);
        }

        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) =>
        {
            Add(_output, e.Data);
            onOutput?.Invoke(this, e.Data);
        };
        _process.ErrorDataReceived += (_, e) => Add(_log, e.Data);
        _process.Exited += (_, _) => _exited.TrySetResult();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Standard output so far.</summary>
    public IReadOnlyList<string> Output => Snapshot(_output);

    /// <summary>Standard error so far, where the game and the back end log.</summary>
    public IReadOnlyList<string> Log => Snapshot(_log);

    /// <summary>Output then log, for error messages.</summary>
    public string Transcript => string.Join("\n", Output.Concat(Log));

    /// <summary>Completes when the process has ended; its output may still be draining.</summary>
    public Task Exited => _exited.Task;

    public bool HasExited => _process.HasExited;

    /// <summary>Only once <see cref="WaitForExit"/> has returned.</summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>Waits for the end of the process and of its output.</summary>
    public void WaitForExit() => _process.WaitForExit();

    /// <summary>Ends the process and whatever it started.</summary>
    public void Kill()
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
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static void Add(List<string> lines, string? line)
    {
        if (line is not null)
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }
    }

    private static string[] Snapshot(List<string> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }
}
