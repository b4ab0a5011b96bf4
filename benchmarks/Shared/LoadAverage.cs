using System.Globalization;

namespace PinDuel.Benchmarking;

/// <summary>
/// The machine's one-minute load average, sampled during a run: the benchmarks share their machine, and a ratio
/// means little without the load it was measured under.
/// </summary>
public sealed class LoadAverage : IDisposable
{
    private readonly List<double> _samples = [];
    private readonly Timer? _timer;

    /// <summary>Takes a first sample now; with <paramref name="every"/>, also on a timer until disposed.</summary>
    /// <param name="every">How often to sample by itself, or null to sample only when asked.</param>
    public LoadAverage(TimeSpan? every = null)
    {
        if (every is { } period)
            _timer = new Timer(_ => Sample(), null, TimeSpan.Zero, period);
        else
            Sample();
    }

    /// <summary>The load average at this moment, or null where the system does not tell it.</summary>
    public static double? Now()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Sample()
    {
        if (Now() is { } load)
        {
            lock (_samples)
                _samples.Add(load);
        }
    }

    /// <summary>"lowest-highest" of the samples so far.</summary>
    public string Range()
    {
        lock (_samples)
        {
            return _samples.Count == 0
                ? "unknown"
                : string.Create(CultureInfo.InvariantCulture, $"{_samples.Min():0.0}-{_samples.Max():0.0}");
        }
    }

    public override string ToString() => $"{Range()} ({Environment.ProcessorCount} cores)";

    public void Dispose()
    {
        _timer?.Dispose();
        Sample();
    }
}
