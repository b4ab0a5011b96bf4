using System.Text;
using System.Threading.Channels;

namespace PinDuel.Backend.Hosting;

/// <summary>
/// One line per request, formatted and written by a background task, so that neither a slow console nor the
/// formatting itself slows a request.
/// </summary>
public sealed class RequestLog : IAsyncDisposable
{
    private readonly record struct Entry(DateTime At, string Function, string? User, string Result, double Milliseconds);

    private readonly Channel<Entry> _lines = Channel.CreateBounded<Entry>(
        new BoundedChannelOptions(10_000) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly Task _writer;

    public RequestLog(TextWriter output)
    {
        _writer = Task.Run(async () =>
        {
            // One line buffer for the log's life: a line is formatted into it, not made as a text of its own.
            var line = new char[256];
            await foreach (var entry in _lines.Reader.ReadAllAsync())
            {
                int length;
                while (!TryFormat(entry, line, out length))
                {
                    line = new char[line.Length * 2];
                }
                await output.WriteLineAsync(line.AsMemory(0, length));
                if (_lines.Reader.Count == 0)
                {
                    await output.FlushAsync();
                }
            }
            await output.FlushAsync();
        });
    }

    public void Write(string function, string? user, string result, double milliseconds) =>
        _lines.Writer.TryWrite(new Entry(DateTime.UtcNow, function, user, result, milliseconds));

    private static bool TryFormat(Entry e, Span<char> line, out int length) =>
        line.TryWrite(System.Globalization.CultureInfo.InvariantCulture,
            $"{e.At:yyyy-MM-ddTHH:mm:ss.fffZ} {Clean(e.Function)} user={Clean(e.User)} {e.Result} {e.Milliseconds:0.0}ms", out length);

    public async ValueTask DisposeAsync()
    {
        _lines.Writer.TryComplete();
        await _writer;
    }

    // Names and function names come from the caller: keep the line one line and printable.
    private static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "-";
        }
        // The usual name is clean already: the line takes it as it is.
        if (text.Length <= 64 && !text.AsSpan().ContainsAnyExceptInRange(' ', '~'))
        {
            return text;
        }
        var sb = new StringBuilder(Math.Min(text.Length, 64));
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, 64)))
        {
            sb.Append(c is >= ' ' and <= '~' ? c : '?');
        }
        return sb.ToString();
    }
}
