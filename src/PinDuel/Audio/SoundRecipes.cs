namespace PinDuel.Audio;

/// <summary>
/// How each sound is made. Every recipe starts from its own seed, so the same build always makes the same
/// samples, and ends with the shared finish: no DC offset, a short fade at the ends, a set peak level.
/// </summary>
public static class SoundRecipes
{
    /// <summary>Peak level of every one-shot; leaves head-room for several voices at once.</summary>
    public const float Peak = 0.85f;

    public static float[] Make(GameSound sound, uint seed = 1) => sound switch
    {
        GameSound.RollLow => RollLow(seed),
        GameSound.RollHigh => RollHigh(seed),
        GameSound.ReleaseThud => Thud(seed, 95f, 48f, 0.22f, 0.35f),
        GameSound.DeckThud => DeckThud(seed),
        GameSound.BallPin => BallPin(seed),
        GameSound.PinPin => PinPin(seed),
        GameSound.Clatter => Clatter(seed),
        GameSound.Channel => Channel(seed),
        GameSound.Pit => Pit(seed),
        GameSound.Sweep => Sweep(seed),
        GameSound.Strike => Fanfare([523.25f, 659.25f, 783.99f, 1046.5f], 0.075f, 1.5f),
        GameSound.Spare => Fanfare([783.99f, 1046.5f], 0.11f, 1.1f),
        GameSound.Cheer => Cheer(seed),
        GameSound.TurnBanner => Chime([1318.5f, 1975.5f], 0.09f, 0.7f, 0.35f),
        GameSound.TimerTick => Tick(seed),
        GameSound.UiClick => Click(seed),
        GameSound.CoinLand => Coin(seed),
        GameSound.GemLand => Gem(),
        GameSound.ChestOpen => ChestOpen(seed),
        _ => throw new ArgumentOutOfRangeException(nameof(sound)),
    };

    public static bool Loops(GameSound sound) => sound is GameSound.RollLow or GameSound.RollHigh;

    // The weight of a heavy ball on wood: brown noise under 170 Hz, with the slow pulse of the ball's turn.
    private static float[] RollLow(uint seed)
    {
        var s = seed * 7919u + 11;
        var x = Synth.BrownNoise(2.3, ref s);
        Synth.LowPass(x, 170f);
        Synth.LowPass(x, 170f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Synth.SampleRate;
            x[i] *= 0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 2.6f * t);
        }
        return FinishLoop(x);
    }

    // The hiss of the ball over the boards that brightens with speed: band-limited noise round 700 Hz.
    private static float[] RollHigh(uint seed)
    {
        var s = seed * 104729u + 3;
        var x = Synth.WhiteNoise(2.3, ref s);
        Synth.BandPass(x, 650f, 0.9f);
        var body = Synth.BrownNoise(2.3, ref s);
        Synth.LowPass(body, 240f);
        Synth.MixInto(x, body, 0f, 2.2f);
        return FinishLoop(x);
    }

    // A falling sine (the ball's mass meeting the approach) over a muffled knock of noise.
    private static float[] Thud(uint seed, float from, float to, float length, float noise)
    {
        var s = seed * 31u + 5;
        var x = Synth.Silence(length + 0.05);
        var phase = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Synth.SampleRate;
            var f = to + (from - to) * MathF.Exp(-t / 0.05f);
            phase += 2 * Math.PI * f / Synth.SampleRate;
            x[i] = (float)Math.Sin(phase) * MathF.Exp(-t / (length * 0.4f));
        }
        var knock = Synth.WhiteNoise(0.04, ref s);
        Synth.LowPass(knock, 900f);
        Synth.Envelope(knock, 0.001f, 0.012f);
        Synth.MixInto(x, knock, 0f, noise * 4f);
        return Finish(x);
    }

    // The ball landing on the pin deck: a thud with the hollow ring of the deck's boards.
    private static float[] DeckThud(uint seed)
    {
        var x = Thud(seed + 1, 80f, 42f, 0.3f, 0.5f);
        Synth.AddMode(x, 183f, 0.09f, 0.25f);
        Synth.AddMode(x, 421f, 0.05f, 0.15f);
        return Finish(x);
    }

    // Ball into pin: the hard plastic skin cracks (a bright transient), the maple body rings in a few modes.
    private static float[] BallPin(uint seed) =>
        Knock(seed * 613u + 17, 0.45, (0.012, 1800f, 0.003f, 1.6f),
            [(980f, 0.11f, 0.55f), (1730f, 0.07f, 0.45f), (2890f, 0.045f, 0.35f), (4310f, 0.025f, 0.25f), (240f, 0.06f, 0.3f)]);

    // Pin into pin: lighter and higher, shorter ring.
    private static float[] PinPin(uint seed) =>
        Knock(seed * 379u + 29, 0.3, (0.008, 2500f, 0.002f, 1.3f), [(1240f, 0.06f, 0.5f), (2210f, 0.04f, 0.4f), (3570f, 0.025f, 0.3f)]);

    // A struck object: a crack of high-passed noise, then its modes ringing (frequency, decay, level).
    private static float[] Knock(uint s, double length, (double Length, float HighPass, float Decay, float Gain) crack,
        (float Frequency, float Decay, float Level)[] modes)
    {
        var x = Synth.Silence(length);
        var noise = Synth.WhiteNoise(crack.Length, ref s);
        Synth.HighPass(noise, crack.HighPass);
        Synth.Envelope(noise, crack.Decay / 6f, crack.Decay);
        Synth.MixInto(x, noise, 0f, crack.Gain);
        foreach (var (frequency, decay, level) in modes)
        {
            Synth.AddMode(x, frequency, decay, level);
        }
        return Finish(x);
    }

    // Many pins at once: dozens of short knocks scattered over half a second, thinning out, over a low crash.
    private static float[] Clatter(uint seed)
    {
        var s = seed * 997u + 41;
        var x = Synth.Silence(1.1);
        for (var k = 0; k < 34; k++)
        {
            var u = Synth.Next(ref s);
            var start = 0.7f * u * u;
            var hit = Synth.Silence(0.2);
            var f = 900f + 2600f * Synth.Next(ref s);
            Synth.AddMode(hit, f, 0.03f + 0.04f * Synth.Next(ref s), 1f);
            Synth.AddMode(hit, f * 1.77f, 0.02f, 0.6f);
            Synth.MixInto(x, hit, start, 0.35f * (1f - 0.6f * u));
        }
        var crash = Synth.WhiteNoise(1.1, ref s);
        Synth.BandPass(crash, 1400f, 0.7f);
        Synth.Envelope(crash, 0.002f, 0.18f);
        Synth.MixInto(x, crash, 0f, 0.5f);
        return Finish(x);
    }

    // The ball dropping into a gutter: a clunk, then the hollow rumble of a metal channel.
    private static float[] Channel(uint seed)
    {
        var s = seed * 733u + 7;
        var x = Synth.WhiteNoise(1.4, ref s);
        var hollow = (float[])x.Clone();
        Synth.BandPass(x, 310f, 6f);
        Synth.BandPass(hollow, 760f, 8f);
        Synth.MixInto(x, hollow, 0f, 0.7f);
        Synth.Envelope(x, 0.03f, 0.6f);
        var clunk = Thud(seed + 3, 140f, 70f, 0.15f, 0.6f);
        Synth.MixInto(x, clunk, 0f, 0.25f);
        return Finish(x);
    }

    // Into the pit's cushion: a soft, heavy thump with little ring.
    private static float[] Pit(uint seed)
    {
        var s = seed * 151u + 13;
        var x = Synth.BrownNoise(0.5, ref s);
        Synth.LowPass(x, 160f);
        Synth.Envelope(x, 0.004f, 0.09f);
        var thud = Thud(seed + 9, 70f, 40f, 0.25f, 0.2f);
        Synth.MixInto(x, thud, 0f, 0.6f);
        return Finish(x);
    }

    // The sweep bar: a motor's hum and a swish that rises as the bar swings through.
    private static float[] Sweep(uint seed)
    {
        var s = seed * 263u + 19;
        var x = Synth.WhiteNoise(1.5, ref s);
        Synth.BandPass(x, t => 300f + 1700f * MathF.Sin(MathF.PI * Math.Min(1f, t / 1.2f)), 2.5f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Synth.SampleRate;
            var swell = MathF.Sin(MathF.PI * Math.Min(1f, t / 1.5f));
            x[i] = x[i] * swell + 0.12f * swell * (MathF.Sin(2 * MathF.PI * 55f * t) + 0.5f * MathF.Sin(2 * MathF.PI * 110f * t));
        }
        return Finish(x);
    }

    // Rising bell notes with a shared shimmering tail.
    private static float[] Fanfare(float[] notes, float gap, float length)
    {
        var x = Synth.Silence(length);
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Synth.AddTone(x, notes[i], i * gap, 0.004f, last ? 0.45f : 0.22f, last ? 0.55f : 0.4f, 0.35f, 0.12f, 0.05f);
            Synth.AddMode(x, notes[i] * 2.76f, 0.12f, 0.12f, i * gap);
        }
        return Finish(x);
    }

    private static float[] Chime(float[] notes, float gap, float length, float decay)
    {
        var x = Synth.Silence(length);
        for (var i = 0; i < notes.Length; i++)
        {
            Synth.AddTone(x, notes[i], i * gap, 0.003f, decay, 0.5f, 0.2f);
            Synth.AddMode(x, notes[i] * 2.4f, decay * 0.3f, 0.1f, i * gap);
        }
        return Finish(x);
    }

    // A crowd: many voices (noise through moving vowel-like bands) swelling together, and scattered claps.
    private static float[] Cheer(uint seed)
    {
        var s = seed * 8191u + 23;
        var x = Synth.Silence(2.6);
        for (var v = 0; v < 20; v++)
        {
            var voice = Synth.WhiteNoise(2.2, ref s);
            var f0 = 450f + 1500f * Synth.Next(ref s);
            var wobble = 2f + 4f * Synth.Next(ref s);
            Synth.BandPass(voice, t => f0 * (1f + 0.18f * MathF.Sin(2 * MathF.PI * wobble * t)), 5f);
            Synth.Envelope(voice, 0.15f + 0.25f * Synth.Next(ref s), 0.7f + 0.5f * Synth.Next(ref s));
            Synth.MixInto(x, voice, 0.08f * Synth.Next(ref s), 0.4f);
        }
        for (var c = 0; c < 40; c++)
        {
            var clap = Synth.WhiteNoise(0.03, ref s);
            Synth.BandPass(clap, 1200f + 800f * Synth.Next(ref s), 1.2f);
            Synth.Envelope(clap, 0.0005f, 0.006f);
            var at = 0.1f + 1.6f * Synth.Next(ref s);
            Synth.MixInto(x, clap, at, 0.6f * (1f - at / 2.2f));
        }
        // A crowd dies away rather than stopping.
        Synth.FadeOut(x, 0.9f);
        return Finish(x);
    }

    private static float[] Tick(uint seed)
    {
        var s = seed * 53u + 2;
        var x = Synth.Silence(0.08);
        Synth.AddMode(x, 1650f, 0.012f, 0.7f);
        Synth.AddMode(x, 3300f, 0.006f, 0.3f);
        var n = Synth.WhiteNoise(0.004, ref s);
        Synth.MixInto(x, n, 0f, 0.3f);
        return Finish(x);
    }

    private static float[] Click(uint seed)
    {
        var s = seed * 89u + 4;
        var x = Synth.Silence(0.06);
        var n = Synth.WhiteNoise(0.003, ref s);
        Synth.HighPass(n, 2000f);
        Synth.MixInto(x, n, 0f, 0.6f);
        Synth.AddMode(x, 2800f, 0.01f, 0.6f);
        Synth.AddMode(x, 1400f, 0.014f, 0.3f);
        return Finish(x, 0.6f);
    }

    // A small metal disc: inharmonic, bright, fairly long ring.
    private static float[] Coin(uint seed)
    {
        var s = seed * 211u + 6;
        var x = Synth.Silence(0.5);
        var n = Synth.WhiteNoise(0.004, ref s);
        Synth.HighPass(n, 4000f);
        Synth.MixInto(x, n, 0f, 0.5f);
        Synth.AddMode(x, 2093f, 0.22f, 0.5f);
        Synth.AddMode(x, 5340f, 0.12f, 0.35f);
        Synth.AddMode(x, 7790f, 0.07f, 0.2f);
        Synth.AddMode(x, 2637f, 0.2f, 0.3f, 0.045f);
        return Finish(x, 0.7f);
    }

    // Glass: near-harmonic partials with a slight beating, and a quick sparkle on top.
    private static float[] Gem()
    {
        var x = Synth.Silence(0.6);
        Synth.AddMode(x, 1760f, 0.3f, 0.45f);
        Synth.AddMode(x, 1764f, 0.3f, 0.25f);
        Synth.AddMode(x, 3527f, 0.18f, 0.25f);
        Synth.AddMode(x, 5290f, 0.1f, 0.15f);
        Synth.AddMode(x, 2637f, 0.15f, 0.25f, 0.06f);
        Synth.AddMode(x, 3520f, 0.12f, 0.2f, 0.11f);
        return Finish(x, 0.7f);
    }

    // A wooden lid creaks up, thumps open, and a shimmer of rising notes spills out.
    private static float[] ChestOpen(uint seed)
    {
        var s = seed * 577u + 31;
        var x = Synth.Silence(1.6);
        var creak = Synth.WhiteNoise(0.35, ref s);
        Synth.BandPass(creak, t => 420f + 900f * t + 120f * MathF.Sin(2 * MathF.PI * 31f * t), 14f);
        Synth.Envelope(creak, 0.05f, 0.2f);
        Synth.MixInto(x, creak, 0f, 0.9f);
        var thump = Thud(seed + 5, 120f, 60f, 0.2f, 0.5f);
        Synth.MixInto(x, thump, 0.3f, 0.8f);
        float[] sparkle = [1046.5f, 1318.5f, 1568f, 2093f, 2637f];
        for (var i = 0; i < sparkle.Length; i++)
        {
            Synth.AddTone(x, sparkle[i], 0.36f + i * 0.06f, 0.003f, 0.35f, 0.22f, 0.2f);
        }
        return Finish(x);
    }

    private static float[] Finish(float[] x, float peak = Peak)
    {
        Synth.RemoveDc(x);
        Synth.FadeIn(x, 0.0005f);
        Synth.FadeOut(x, 0.01f);
        Synth.Normalize(x, peak);
        return x;
    }

    private static float[] FinishLoop(float[] x)
    {
        var y = Synth.Loopable(x, 0.3f);
        Synth.RemoveDc(y);
        Synth.Normalize(y, 0.7f);
        return y;
    }
}
