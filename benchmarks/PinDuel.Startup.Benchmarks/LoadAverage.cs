using System.Globalization;

namespace PinDuel.Startup.Benchmarks;

/// <summary>The machine's one-minute load average, sampled while the benchmark runs.</summary>
public sealed class LoadAverage : IDisposable
{
    private readonly List<double> _samples = [];
    private readonly Timer _timer;

    public LoadAverage()
    {
        _timer = new Timer(_ => Sample(), null, TimeSpan.Zero, TimeSpan.FromSeconds(2));
    }

    public static double? Now()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>"lowest-highest" of the samples so far.</summary>
    public string Range()
    {
        lock (_samples)
        {
            return _samples.Count == 0 ? "unknown" : string.Create(CultureInfo.InvariantCulture, $"{_samples.Min():0.0}-{_samples.Max():0.0}");
        }
    }

    private void Sample()
    {
        if (Now() is { } load)
        {
            lock (_samples)
            {
                _samples.Add(load);
            }
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        Sample();
    }
}
