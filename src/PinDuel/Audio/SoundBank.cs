using System.Diagnostics;
using PinDuel.Engine;

namespace PinDuel.Audio;

/// <summary>Every game sound made once into a clip; built on first use and kept for the process.</summary>
public sealed class SoundBank
{
    private static SoundBank? _shared;
    private readonly AudioClip[] _clips;

    private SoundBank(uint seed)
    {
        var sounds = Enum.GetValues<GameSound>();
        _clips = new AudioClip[sounds.Length];
        foreach (var sound in sounds)
        {
            _clips[(int)sound] = new AudioClip(sound.ToString(), SoundRecipes.Make(sound, seed), Synth.SampleRate);
        }
    }

    public static SoundBank Shared
    {
        get
        {
            if (_shared is null)
            {
                var clock = Stopwatch.StartNew();
                _shared = new SoundBank(1);
                Log.Info($"Sounds made in {clock.Elapsed.TotalMilliseconds:0} ms.");
            }
            return _shared;
        }
    }

    public static bool IsBuilt => _shared is not null;

    public static SoundBank Build(uint seed) => new(seed);

    public AudioClip this[GameSound sound] => _clips[(int)sound];
}
