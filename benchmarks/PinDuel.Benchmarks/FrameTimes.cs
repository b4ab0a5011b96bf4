namespace PinDuel.Benchmarks;

/// <summary>Per-frame busy times (input to picture shown) and frame periods (one frame start to the next).</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _work = [];
    private readonly List<double> _period = [];
    private readonly List<double> _still = [];
    private readonly List<double> _moving = [];
    private readonly List<double> _update = [];

    private readonly List<PinDuel.Engine.FrameParts> _parts = [];

    /// <summary>PINDUEL_FRAMES_SPLIT=finish: both programs wait for GL after the 3D scene and after the UI, so each part holds its shading.</summary>
    public static bool FinishEachPart => Environment.GetEnvironmentVariable("PINDUEL_FRAMES_SPLIT") == "finish";

    /// <summary>PINDUEL_FRAMES_SPLIT=mark or finish: both programs print the median of each part of their frames.</summary>
    public static bool SplitParts => Environment.GetEnvironmentVariable("PINDUEL_FRAMES_SPLIT") is "mark" or "finish";

    public int Count => _work.Count;

    public void AddParts(PinDuel.Engine.FrameParts parts) => _parts.Add(parts);

    /// <summary>Medians of each part: the update, the 3D scene, the UI, showing the picture.</summary>
    public (double Update, double Scene, double Ui, double Show) PartMedians => (
        Percentile([.. _parts.Select(p => p.Update.TotalMilliseconds)], 0.5),
        Percentile([.. _parts.Select(p => p.Scene.TotalMilliseconds)], 0.5),
        Percentile([.. _parts.Select(p => p.Ui.TotalMilliseconds)], 0.5),
        Percentile([.. _parts.Select(p => p.Show.TotalMilliseconds)], 0.5));

    /// <summary>Processor time of the whole process over the measured wall time.</summary>
    public double Cores { get; set; }

    /// <summary>Bytes the process allocated over the measured frames, and its gen-0 collections then.</summary>
    public (long Bytes, int Collections) Allocated { get; set; }

    /// <summary>Adds a frame; <paramref name="still"/> when its 3D view started from the kept picture of what stood still.</summary>
    /// <param name="work">The frame's busy time.</param>
    /// <param name="period">From its start to the next frame's.</param>
    /// <param name="still">Whether it was drawn on the kept still world.</param>
    /// <param name="update">The part of the busy time spent on the update, when known.</param>
    public void Add(TimeSpan work, TimeSpan period, bool still = false, TimeSpan? update = null)
    {
        if (update is { } u)
        {
            _update.Add(u.TotalMilliseconds);
        }
        _work.Add(work.TotalMilliseconds);
        _period.Add(period.TotalMilliseconds);
        (still ? _still : _moving).Add(work.TotalMilliseconds);
    }

    public void AddAll(FrameTimes other)
    {
        _work.AddRange(other._work);
        _period.AddRange(other._period);
        _still.AddRange(other._still);
        _moving.AddRange(other._moving);
        _update.AddRange(other._update);
        _parts.AddRange(other._parts);
        Allocated = (Allocated.Bytes + other.Allocated.Bytes, Allocated.Collections + other.Allocated.Collections);
    }

    /// <summary>Median of the update's part (input, updates, physics); NaN when not known.</summary>
    public double UpdateMedian => Percentile(_update, 0.5);

    /// <summary>Share of the frames drawn on the kept picture of what stood still.</summary>
    public double StillShare => _work.Count == 0 ? 0 : (double)_still.Count / _work.Count;

    public double StillWorkMedian => Percentile(_still, 0.5);

    public double MovingWorkMedian => Percentile(_moving, 0.5);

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
