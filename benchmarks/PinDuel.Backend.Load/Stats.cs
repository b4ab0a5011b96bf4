/*
 * Gathers call latencies and error counts from many threads and works out the count, mean and
 * percentiles on demand. A Stats built on another passes each sample on to it, so a part and its
 * whole stay in step.
 */
namespace PinDuel.Backend.Load;

/// <summary>Latencies of one phase (or of a part of one, also counted in the whole); thread-safe, sorted once when read.</summary>
public sealed class Stats(Stats? whole = null)
{
    private readonly List<double> _latencies = new(1 << 16);
    private readonly Lock _gate = new();
    private int _errors;

    public void Add(double milliseconds, bool ok)
    {
        // Done before taking the own lock, so two locks are never held at once.
        whole?.Add(milliseconds, ok);
        lock (_gate)
        {
            _latencies.Add(milliseconds);
        }
        if (!ok)
        {
            Interlocked.Increment(ref _errors);
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _latencies.Count;
            }
        }
    }

    public int Errors => _errors;

    public double Mean
    {
        get
        {
            lock (_gate)
            {
                return _latencies.Count == 0 ? double.NaN : _latencies.Average();
            }
        }
    }

    public double Percentile(double p)
    {
        lock (_gate)
        {
            if (_latencies.Count == 0)
            {
                return double.NaN;
            }
            _latencies.Sort();
            // Nearest rank: with 5 samples, 0.5 gives ceil(2.5) - 1 = 2, the third smallest. The
            // clamp covers 0, which would give -1.
            return _latencies[Math.Clamp((int)Math.Ceiling(p * _latencies.Count) - 1, 0, _latencies.Count - 1)];
        }
    }
}
