namespace PinDuel.Benchmarks;

/// <summary>Per-frame busy times (input to picture shown) and frame periods (one frame start to the next).</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _work = [];
    private readonly List<double> _period = [];

    public int Count => _work.Count;

    /// <summary>Processor time of the whole process over the measured wall time.</summary>
    public double Cores { get; set; }

    public void Add(TimeSpan work, TimeSpan period)
    {
        _work.Add(work.TotalMilliseconds);
        _period.Add(period.TotalMilliseconds);
    }

    public void AddAll(FrameTimes other)
    {
        _work.AddRange(other._work);
        _period.AddRange(other._period);
    }

    public double WorkMedian => Percentile(_work, 0.5);

    public double WorkP99 => Percentile(_work, 0.99);

    public double PeriodMedian => Percentile(_period, 0.5);

    public double PeriodP99 => Percentile(_period, 0.99);

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
