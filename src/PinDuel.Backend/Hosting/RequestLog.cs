using System.Text;
using System.Threading.Channels;

namespace PinDuel.Backend.Hosting;

/// <summary>One line per request, written by a background task so that a slow console never slows a request.</summary>
public sealed class RequestLog : IAsyncDisposable
{
    private readonly Channel<string> _lines = Channel.CreateBounded<string>(
        new BoundedChannelOptions(10_000) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly Task _writer;

    public RequestLog(TextWriter output)
    {
        _writer = Task.Run(async () =>
        {
            await foreach (var line in _lines.Reader.ReadAllAsync())
            {
                await output.WriteLineAsync(line);
                if (_lines.Reader.Count == 0)
                {
                    await output.FlushAsync();
                }
            }
            await output.FlushAsync();
        });
    }

    public void Write(string function, string? user, string result, double milliseconds) =>
        _lines.Writer.TryWrite($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {function} user={Clean(user)} {result} {milliseconds:0.0}ms");

    public async ValueTask DisposeAsync()
    {
        _lines.Writer.TryComplete();
        await _writer;
    }

    // Names come from the caller: keep the line one line and printable.
    private static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "-";
        }
        var sb = new StringBuilder(Math.Min(text.Length, 64));
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, 64)))
        {
            sb.Append(c is >= ' ' and <= '~' ? c : '?');
        }
        return sb.ToString();
    }
}
