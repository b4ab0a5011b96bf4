/*
 * Collects the first figure of /proc/loadavg at construction and at each later Sample call, then
 * ToString gives the lowest and highest seen. The list has no lock, so calls must not overlap.
 */
using System.Globalization;

namespace PinDuel.Backend.Load;

/// <summary>The machine's one-minute load average, sampled during the run: the benchmark shares its machine.</summary>
public sealed class LoadAverage
{
    private readonly List<double> _samples = [];

    public LoadAverage() => Sample();

    public void Sample()
    {
        try
        {
            // "0.52 0.58 0.59 1/389 4711" gives 0.52. A missing file raises an IOException and
            // simply adds no sample.
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            if (double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                _samples.Add(value);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public override string ToString() => _samples.Count == 0
        ? "unknown (no /proc/loadavg)"
        : string.Create(CultureInfo.InvariantCulture, $"{_samples.Min():0.0} to {_samples.Max():0.0} ({Environment.ProcessorCount} cores)");
}
