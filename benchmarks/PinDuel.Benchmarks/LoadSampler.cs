using System.Globalization;

namespace PinDuel.Benchmarks;

/// <summary>The machine's one-minute load average, sampled during a run (it is shared with other work).</summary>
internal sealed class LoadSampler
{
    private readonly List<double> _samples = [];

    public LoadSampler() => Sample();

    public void Sample()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            if (double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                _samples.Add(v);
            }
        }
        catch (IOException)
        {
        }
    }

    public override string ToString() => _samples.Count == 0
        ? "unknown"
        : string.Create(CultureInfo.InvariantCulture, $"{_samples.Min():0.0}-{_samples.Max():0.0} (of {Environment.ProcessorCount} cores)");
}
