using System.Globalization;

namespace PinDuel.Engine;

/// <summary>
/// Logs what a component threw without letting it stop the frame. A component that throws the same error every
/// frame would otherwise fill the disk: each distinct error is logged twice in full, then only counted, with a
/// line at every tenfold count.
/// </summary>
public static class ComponentErrors
{
    private const int FullReports = 2;
    private const int MaxKinds = 1024;
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, long> Counts = new(StringComparer.Ordinal);

    public static void Report(object component, Exception error)
    {
        var key = KeyOf(component, error);
        long count;
        lock (Gate)
        {
            if (!Counts.TryGetValue(key, out count) && Counts.Count >= MaxKinds)
            {
                key = "(other errors)";
                count = Counts.GetValueOrDefault(key);
            }
            Counts[key] = ++count;
        }
        if (count <= FullReports)
        {
            Log.Error($"{component}: {error}");
        }
        else if (count == FullReports + 1)
        {
            Log.Error($"{component}: the same {error.GetType().Name} again; further repeats are only counted.");
        }
        else if (IsPowerOfTen(count))
        {
            Log.Error($"{component}: {error.GetType().Name} \"{error.Message}\" has now been thrown {count.ToString(CultureInfo.InvariantCulture)} times.");
        }
    }

    internal static void Clear()
    {
        lock (Gate)
        {
            Counts.Clear();
        }
    }

    // The component's type, the error's type and message, and where it was thrown: the same fault, frame after frame.
    private static string KeyOf(object component, Exception error)
    {
        var trace = error.StackTrace;
        var firstFrame = trace is null ? "" : trace.AsSpan(0, Math.Max(0, trace.IndexOf('\n') is var n and >= 0 ? n : trace.Length)).ToString();
        return $"{component.GetType().FullName}|{error.GetType().FullName}|{error.Message}|{firstFrame}";
    }

    private static bool IsPowerOfTen(long value)
    {
        while (value >= 10 && value % 10 == 0)
        {
            value /= 10;
        }
        return value == 1;
    }
}
