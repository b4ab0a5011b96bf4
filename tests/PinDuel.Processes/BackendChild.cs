using System.Text.RegularExpressions;

namespace PinDuel.Processes;

/// <summary>The built back end in its own process on a free port of 127.0.0.1, once it says where it listens.</summary>
public sealed partial class BackendChild : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly ChildProcess _process;

    /// <param name="backendDll">the built back end</param>
    /// <param name="dataDir">the folder of its SQLite file</param>
    /// <param name="options">further command-line options</param>
    public BackendChild(string backendDll, string dataDir, params string[] options)
    {
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        _process = new ChildProcess(
            [backendDll, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, .. options, "--quiet"],
            (process, line) =>
            {
                if (line is null)
                {
                    listening.TrySetException(new InvalidOperationException("the back end ended: " + process.Transcript));
                }
                else if (ListeningLine().Match(line) is { Success: true } m)
                {
                    listening.TrySetResult(new Uri(m.Groups[1].Value));
                }
            });
        if (!listening.Task.Wait(StartTimeout))
        {
            var transcript = _process.Transcript;
            Dispose();
            throw new TimeoutException("the back end did not start: " + transcript);
        }

        Address = listening.Task.Result;
    }

    public Uri Address { get; }

    public void Dispose() => _process.Dispose();

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ListeningLine();
}
