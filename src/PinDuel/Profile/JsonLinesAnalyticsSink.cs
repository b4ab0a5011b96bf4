using System.Text;
using System.Text.Json;

namespace PinDuel.Profile;

/// <summary>
/// The default analytics service: appends one JSON object per event ("name", "parameters", "time") to
/// analytics.jsonl in the persistent folder. When the file would pass the size limit it becomes
/// analytics.jsonl.1 (replacing the older one) and a new file is started.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly Action<string> _log;

    public JsonLinesAnalyticsSink(string folder, long maxBytes = DefaultMaxBytes, Action<string>? log = null)
    {
        _path = Path.Combine(folder, FileName);
        _maxBytes = maxBytes;
        _log = log ?? PinDuel.Engine.Log.Info;
    }

    public string FilePath => _path;

    public string RotatedPath => _path + ".1";

    // Nothing to open for a local file; the keys are not written anywhere.
    public void StartSession(AnalyticsSessionOptions options)
    {
    }

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters, DateTime loggedAt)
    {
        byte[] line = Encode(eventName, parameters, loggedAt);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var info = new FileInfo(_path);
            if (info.Exists && info.Length > 0 && info.Length + line.Length > _maxBytes)
                File.Move(_path, RotatedPath, overwrite: true);
            using var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Cannot write analytics event {eventName}: {e.Message}");
        }
    }

    public static byte[] Encode(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters, DateTime loggedAt)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", eventName);
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
                writer.WriteString(key, value);
            writer.WriteEndObject();
            writer.WriteString("time", loggedAt.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }
}
