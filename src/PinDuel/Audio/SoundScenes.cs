namespace PinDuel.Audio;

/// <summary>
/// Offline mixes of the game's sounds into stereo, as a match plays them: a single sound, or a whole throw
/// ("strike", "spare", "gutter") with the roll following the ball's speed, pin hits panned by their place on the deck.
/// </summary>
public static class SoundScenes
{
    public static readonly string[] Names = ["strike", "spare", "gutter"];

    // Where the pins stand across the lane (metres), by pin number.
    private static readonly float[] PinX = [0f, 0f, -0.15f, 0.15f, -0.3f, 0f, 0.3f, -0.46f, -0.15f, 0.15f, 0.46f];

    /// <summary>Interleaved stereo samples, or null for an unknown name.</summary>
    public static float[]? Render(string name, uint seed = 1)
    {
        name = name.ToLowerInvariant();
        if (name is "strike" or "spare" or "gutter")
        {
            return Throw(name, seed);
        }
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            if (sound.ToString().Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                var clip = SoundRecipes.Make(sound, seed);
                var mix = new float[clip.Length * 2];
                Add(mix, clip, 0f, 1f, 1f, 0f);
                return mix;
            }
        }
        return null;
    }

    private static float[] Throw(string kind, uint seed)
    {
        var length = kind == "gutter" ? 5.5f : 8f;
        var mix = new float[(int)(length * Synth.SampleRate) * 2];
        var rollLow = SoundRecipes.Make(GameSound.RollLow, seed);
        var rollHigh = SoundRecipes.Make(GameSound.RollHigh, seed);
        const float release = 0.2f;
        var arrive = kind == "gutter" ? 3.4f : 2.4f;
        Add(mix, SoundRecipes.Make(GameSound.ReleaseThud, seed), release, 0.7f, 1f, 0f);
        // The ball leaves the hand at 8 m/s and loses a little on the way down the lane.
        AddRoll(mix, rollLow, rollHigh, release, arrive, t => 8f - 0.5f * t, kind == "gutter" ? 0.9f : -1f);
        if (kind == "gutter")
        {
            Add(mix, SoundRecipes.Make(GameSound.Channel, seed), 0.9f, 0.8f, 1f, -0.6f);
            Add(mix, SoundRecipes.Make(GameSound.Pit, seed), arrive + 0.1f, 0.6f, 1f, -0.5f);
            Add(mix, SoundRecipes.Make(GameSound.Sweep, seed), 4f, 0.5f, 1f, 0f);
            return Finish(mix);
        }
        Add(mix, SoundRecipes.Make(GameSound.DeckThud, seed), arrive - 0.08f, 0.5f, 1f, 0f);
        var ballPin = SoundRecipes.Make(GameSound.BallPin, seed);
        var pinPin = SoundRecipes.Make(GameSound.PinPin, seed);
        var s = seed * 2654435761u + 1;
        int[] order = kind == "strike" ? [1, 3, 2, 5, 6, 9, 4, 8, 10, 7] : [1, 3, 6, 10, 9, 5];
        for (var i = 0; i < order.Length; i++)
        {
            var pin = order[i];
            var at = arrive + 0.03f * i + 0.02f * Synth.Next(ref s);
            var loud = ImpactSound.Loudness(i < 2 ? 9f : 3f / (1 + 0.3f * i));
            Add(mix, i < 2 ? ballPin : pinPin, at, loud, ImpactSound.Pitch(pin, loud), ImpactSound.Pan(PinX[pin]));
        }
        Add(mix, SoundRecipes.Make(GameSound.Clatter, seed), arrive + 0.05f, kind == "strike" ? 0.8f : 0.55f, 1f, 0f);
        Add(mix, SoundRecipes.Make(GameSound.Pit, seed), arrive + 0.35f, 0.5f, 1f, 0.1f);
        var stinger = kind == "strike" ? GameSound.Strike : GameSound.Spare;
        Add(mix, SoundRecipes.Make(stinger, seed), arrive + 1.1f, 0.7f, 1f, 0f);
        Add(mix, SoundRecipes.Make(GameSound.Cheer, seed), arrive + 1.15f, kind == "strike" ? 0.8f : 0.5f, 1f, 0f);
        Add(mix, SoundRecipes.Make(GameSound.Sweep, seed), arrive + 3.6f, 0.5f, 1f, 0f);
        return Finish(mix);
    }

    private static void AddRoll(float[] mix, float[] low, float[] high, float from, float to, Func<float, float> speedAt, float channelAfter)
    {
        var first = (int)(from * Synth.SampleRate);
        var last = (int)(to * Synth.SampleRate);
        for (var i = first; i < last && i * 2 + 1 < mix.Length; i++)
        {
            var t = (i - first) / (float)Synth.SampleRate;
            var (loud, bright, pitch) = LaneAudio.Roll(speedAt(t));
            if (channelAfter >= 0 && t > channelAfter - from)
            {
                loud *= 0.45f;
            }
            // A short fade at both ends, as the voice starts and stops in the game.
            loud *= Math.Min(1f, Math.Min(t / 0.05f, (last - i) / (0.05f * Synth.SampleRate)));
            var p = t * pitch * Synth.SampleRate;
            var v = loud * (1f - 0.5f * bright) * Sample(low, p, loop: true) + loud * bright * 0.6f * Sample(high, p, loop: true);
            mix[i * 2] += v * 0.7071f;
            mix[i * 2 + 1] += v * 0.7071f;
        }
    }

    /// <summary>Adds a mono clip at a start time with volume, pitch (by resampling) and equal-power pan.</summary>
    private static void Add(float[] mix, float[] clip, float start, float volume, float pitch, float pan)
    {
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float left = MathF.Cos(angle) * volume, right = MathF.Sin(angle) * volume;
        var first = (int)(start * Synth.SampleRate);
        var frames = (int)(clip.Length / pitch);
        for (var n = 0; n < frames; n++)
        {
            var i = first + n;
            if (i < 0 || i * 2 + 1 >= mix.Length)
            {
                continue;
            }
            var v = Sample(clip, n * pitch, loop: false);
            mix[i * 2] += v * left;
            mix[i * 2 + 1] += v * right;
        }
    }

    private static float Sample(float[] clip, float position, bool loop)
    {
        var i = (int)position;
        var f = position - i;
        if (loop)
        {
            i %= clip.Length;
            return clip[i] * (1 - f) + clip[(i + 1) % clip.Length] * f;
        }
        if (i + 1 >= clip.Length)
        {
            return i < clip.Length ? clip[i] : 0f;
        }
        return clip[i] * (1 - f) + clip[i + 1] * f;
    }

    // Several voices can add up past full scale; the finished mix is brought under it as a whole.
    private static float[] Finish(float[] mix)
    {
        var peak = Synth.Peak(mix);
        if (peak > 0.95f)
        {
            var g = 0.95f / peak;
            for (var i = 0; i < mix.Length; i++)
            {
                mix[i] *= g;
            }
        }
        return mix;
    }
}
