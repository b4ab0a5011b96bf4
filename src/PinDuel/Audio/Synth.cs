namespace PinDuel.Audio;

/// <summary>
/// The few building blocks every game sound is made from: noise, filters, envelopes and damped sine modes.
/// Buffers are mono floats at <see cref="SampleRate"/>; every function works in place or returns a new buffer.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Silence(double seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>White noise in −1…1 from a small deterministic generator.</summary>
    public static float[] WhiteNoise(double seconds, ref uint seed)
    {
        var x = Silence(seconds);
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = NextSigned(ref seed);
        }
        return x;
    }

    /// <summary>Brown (integrated, leaky) noise: the weight of a rumble.</summary>
    public static float[] BrownNoise(double seconds, ref uint seed)
    {
        var x = Silence(seconds);
        var y = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            y = 0.995f * y + 0.06f * NextSigned(ref seed);
            x[i] = y;
        }
        return x;
    }

    /// <summary>xorshift32: uniform in [0, 1).</summary>
    public static float Next(ref uint seed)
    {
        if (seed == 0)
        {
            seed = 0x9E3779B9;
        }
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed >> 8) * (1f / 16777216f);
    }

    public static float NextSigned(ref uint seed) => Next(ref seed) * 2f - 1f;

    public static void LowPass(float[] x, float cutoff)
    {
        var a = OnePole(cutoff);
        var y = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    public static void HighPass(float[] x, float cutoff)
    {
        var a = OnePole(cutoff);
        var low = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            low += a * (x[i] - low);
            x[i] -= low;
        }
    }

    /// <summary>A resonant band-pass (constant peak gain) centred on <paramref name="centre"/>.</summary>
    public static void BandPass(float[] x, float centre, float q) => BandPass(x, _ => centre, q);

    /// <summary>A band-pass whose centre moves with time (seconds from the buffer's start).</summary>
    public static void BandPass(float[] x, Func<float, float> centreAt, float q)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, b0 = 0, a1 = 0, a2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            // Coefficients follow the centre every 32 samples: smooth enough for sweeps, cheap enough for start-up.
            if ((i & 31) == 0)
            {
                var f = Math.Clamp(centreAt(i / (float)SampleRate), 20f, SampleRate * 0.45f);
                var w = 2 * Math.PI * f / SampleRate;
                var alpha = Math.Sin(w) / (2 * q);
                var a0 = 1 + alpha;
                b0 = alpha / a0;
                a1 = -2 * Math.Cos(w) / a0;
                a2 = (1 - alpha) / a0;
            }
            var input = x[i];
            var y = b0 * input - b0 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = input;
            y2 = y1;
            y1 = y;
            x[i] = (float)y;
        }
    }

    /// <summary>Adds a damped sine: the ring of one vibration mode of a struck object.</summary>
    public static void AddMode(float[] x, float frequency, float decay, float amplitude, float start = 0f, float phase = 0f)
    {
        var first = Math.Max(0, (int)(start * SampleRate));
        var w = 2 * Math.PI * frequency / SampleRate;
        var k = Math.Exp(-1.0 / (decay * SampleRate));
        // A turning phasor instead of a sine per sample; its length carries the decay.
        double re = amplitude * Math.Cos(phase), im = amplitude * Math.Sin(phase);
        double cw = Math.Cos(w) * k, sw = Math.Sin(w) * k;
        for (var i = first; i < x.Length && Math.Abs(re) + Math.Abs(im) > 1e-5; i++)
        {
            x[i] += (float)im;
            var r = re * cw - im * sw;
            im = re * sw + im * cw;
            re = r;
        }
    }

    /// <summary>Adds a tone with a soft attack and exponential decay; <paramref name="harmonics"/> shape its colour.</summary>
    public static void AddTone(float[] x, float frequency, float start, float attack, float decay, float amplitude, params float[] harmonics)
    {
        var first = (int)(start * SampleRate);
        var atk = Math.Max(1, (int)(attack * SampleRate));
        var k = Math.Exp(-1.0 / (decay * SampleRate));
        var partials = harmonics.Length + 1;
        Span<double> re = stackalloc double[partials], im = stackalloc double[partials], cw = stackalloc double[partials], sw = stackalloc double[partials];
        for (var h = 0; h < partials; h++)
        {
            var w = 2 * Math.PI * frequency * (h + 1) / SampleRate;
            re[h] = 1;
            im[h] = 0;
            cw[h] = Math.Cos(w);
            sw[h] = Math.Sin(w);
        }
        var env = 1.0;
        for (var n = 0; first + n < x.Length && env > 1e-5; n++)
        {
            var s = im[0];
            for (var h = 1; h < partials; h++)
            {
                s += harmonics[h - 1] * im[h];
            }
            for (var h = 0; h < partials; h++)
            {
                var r = re[h] * cw[h] - im[h] * sw[h];
                im[h] = re[h] * sw[h] + im[h] * cw[h];
                re[h] = r;
            }
            var a = n < atk ? n / (double)atk : 1.0;
            if (n >= atk)
            {
                env *= k;
            }
            if (first + n >= 0)
            {
                x[first + n] += (float)(amplitude * a * env * s);
            }
        }
    }

    /// <summary>Multiplies by exp(−t/decay) after a linear attack.</summary>
    public static void Envelope(float[] x, float attack, float decay)
    {
        var atk = Math.Max(1, (int)(attack * SampleRate));
        var k = Math.Exp(-1.0 / (decay * SampleRate));
        var env = 1.0;
        for (var i = 0; i < x.Length; i++)
        {
            if (i < atk)
            {
                x[i] *= i / (float)atk;
            }
            else
            {
                env *= k;
                x[i] *= (float)env;
            }
        }
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> starting at <paramref name="start"/> seconds.</summary>
    public static void MixInto(float[] target, float[] source, float start, float gain)
    {
        var first = (int)(start * SampleRate);
        for (var i = 0; i < source.Length && first + i < target.Length; i++)
        {
            if (first + i >= 0)
            {
                target[first + i] += source[i] * gain;
            }
        }
    }

    public static void FadeIn(float[] x, float seconds)
    {
        var n = Math.Min(x.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            x[i] *= i / (float)n;
        }
    }

    public static void FadeOut(float[] x, float seconds)
    {
        var n = Math.Min(x.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            x[x.Length - 1 - i] *= i / (float)n;
        }
    }

    /// <summary>
    /// Makes a buffer loop without a click: its last <paramref name="seconds"/> are cross-faded into its start and
    /// then cut off, so the end flows into the beginning.
    /// </summary>
    public static float[] Loopable(float[] x, float seconds)
    {
        var n = Math.Min(x.Length / 2, (int)(seconds * SampleRate));
        var y = new float[x.Length - n];
        Array.Copy(x, y, y.Length);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            // Equal-power fade keeps noise at an even loudness through the join.
            y[i] = x[i] * MathF.Sin(t * MathF.PI / 2) + x[y.Length + i] * MathF.Cos(t * MathF.PI / 2);
        }
        return y;
    }

    /// <summary>Subtracts the mean so the buffer has no DC offset.</summary>
    public static void RemoveDc(float[] x)
    {
        double sum = 0;
        foreach (var v in x)
        {
            sum += v;
        }
        var mean = (float)(sum / x.Length);
        for (var i = 0; i < x.Length; i++)
        {
            x[i] -= mean;
        }
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static void Normalize(float[] x, float peak)
    {
        var max = Peak(x);
        if (max <= 1e-9f)
        {
            return;
        }
        var g = peak / max;
        for (var i = 0; i < x.Length; i++)
        {
            x[i] *= g;
        }
    }

    public static float Peak(float[] x)
    {
        var max = 0f;
        foreach (var v in x)
        {
            max = Math.Max(max, Math.Abs(v));
        }
        return max;
    }

    /// <summary>Root mean square of samples [from, to).</summary>
    public static float Rms(float[] x, int from, int to)
    {
        from = Math.Clamp(from, 0, x.Length);
        to = Math.Clamp(to, from, x.Length);
        if (to == from)
        {
            return 0f;
        }
        double sum = 0;
        for (var i = from; i < to; i++)
        {
            sum += x[i] * (double)x[i];
        }
        return (float)Math.Sqrt(sum / (to - from));
    }

    private static float OnePole(float cutoff) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, SampleRate * 0.45f) / SampleRate);
}
