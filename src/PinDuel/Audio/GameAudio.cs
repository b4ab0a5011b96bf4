using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Audio;

/// <summary>
/// The one way the game makes a sound: a named cue with volume, pitch and pan. Without an audio device (headless
/// runs, machines without sound) cues are announced but nothing is made or mixed, so play is the same either way.
/// </summary>
public static class GameAudio
{
    private static bool _prepared;
    private static SoundSettings _settings = new();

    /// <summary>Every cue as it is asked for, heard or not (the lane and match tests listen here).</summary>
    public static event Action<GameSound, float>? Cued;

    public static SoundSettings Settings => _settings;

    /// <summary>True when a cue could be heard or is listened for; fine-grained listeners stay away otherwise.</summary>
    public static bool IsObserved => !AudioPlayer.IsSilent || Cued is not null;

    /// <summary>Reads the player's settings, makes the sounds when they can be heard, and clicks on every button.</summary>
    public static void Prepare()
    {
        if (_prepared)
        {
            return;
        }
        _prepared = true;
        Apply(SoundSettings.Load(Application.PersistentDataPath));
        Button.AnyClick += _ => Cue(GameSound.UiClick, 0.5f);
        if (!AudioPlayer.IsSilent)
        {
            _ = SoundBank.Shared;
        }
    }

    /// <summary>Takes new settings at once and keeps them for the next run.</summary>
    public static void Change(SoundSettings settings)
    {
        Apply(settings);
        settings.Save(Application.PersistentDataPath);
    }

    public static AudioVoice Cue(GameSound sound, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        Prepare();
        Cued?.Invoke(sound, volume);
        if (AudioPlayer.IsSilent || volume <= 0f)
        {
            return AudioVoice.None;
        }
        var clip = SoundBank.Shared[sound];
        return SoundRecipes.Loops(sound) ? AudioPlayer.PlayLoop(clip, volume, pitch, pan) : AudioPlayer.Play(clip, volume, pitch, pan);
    }

    private static void Apply(SoundSettings settings)
    {
        _settings = settings;
        AudioPlayer.Muted = !settings.Enabled;
        AudioPlayer.MasterVolume = settings.Volume;
    }
}
