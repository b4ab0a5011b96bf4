using System.Diagnostics;

namespace PinDuel.Device;

/// <summary>
/// A comparable score of the machine, higher for stronger devices: a short arithmetic and memory probe run once, the
/// two results averaged. A typical desktop scores about 4 to 6; a weak phone of the old scale stays under 2.
/// </summary>
public static class DeviceRating
{
    private static float? _score;

    /// <summary>Fixes the score (tests, or a setting that forces a quality).</summary>
    public static float? Override { get; set; }

    private static Task<float>? _probing;

    /// <summary>The average hardware score, probed on first use (or taken from <see cref="ProbeInBackground"/>).</summary>
    public static float AverageScore => Override ?? (_score ??= TakeProbe());

    /// <summary>Starts the probe on a worker thread, so that the start-up does not wait for it.</summary>
    public static void ProbeInBackground() => _probing ??= Task.Run(Probe);

    private static float TakeProbe()
    {
        var probing = _probing;
        _probing = null;
        return probing?.GetAwaiter().GetResult() ?? Probe();
    }

    /// <summary>Arithmetic and memory probes of about 20 ms in all; each scaled so that 4 is a good desktop core.</summary>
    public static float Probe()
    {
        var cpu = Measure(ArithmeticWork, 4_000_000, ArithmeticReferenceMs);
        var memory = Measure(MemoryWork, 64, MemoryReferenceMs);
        return (float)Math.Clamp((cpu + memory) / 2.0, 0.1, 20.0);
    }

    // Durations (ms) of the workloads on a good desktop core; the score is reference ÷ measured × 4.
    private const double ArithmeticReferenceMs = 8.0;
    private const double MemoryReferenceMs = 6.0;

    private static double Measure(Func<int, double> work, int size, double referenceMs)
    {
        work(size / 16); // warm the JIT
        var sw = Stopwatch.StartNew();
        var sink = work(size);
        sw.Stop();
        GC.KeepAlive(sink);
        var ms = Math.Max(0.01, sw.Elapsed.TotalMilliseconds);
        return referenceMs / ms * 4.0;
    }

    private static double ArithmeticWork(int iterations)
    {
        double a = 1.0001, b = 0.9999, s = 0;
        for (var i = 0; i < iterations; i++)
        {
            s += a * b;
            a = a * 1.0000001 + 1e-9;
            b = b * 0.9999999 + s * 1e-12;
        }
        return s;
    }

    private static double MemoryWork(int passes)
    {
        var src = new byte[1 << 20];
        var dst = new byte[1 << 20];
        src[17] = 3;
        long sum = 0;
        for (var i = 0; i < passes; i++)
        {
            Buffer.BlockCopy(src, 0, dst, 0, src.Length);
            sum += dst[(i * 4099) & (dst.Length - 1)];
        }
        return sum;
    }

    internal static void Forget() => _score = null;
}
