namespace PinDuel.Engine;

/// <summary>
/// Plays <see cref="AudioClip"/>s through a fixed pool of voices, each with volume (0–1), pitch (1 = as made)
/// and stereo pan (−1 left … +1 right). The window host attaches a device when it can open one; without one
/// (headless, no sound card) every call still does its bookkeeping and nothing is heard, so a game behaves the
/// same either way.
/// </summary>
public static class AudioPlayer
{
    public const int VoiceCount = 24;

    private static readonly VoicePool Pool = new(VoiceCount);
    private static IAudioDevice? _device;
    private static float _masterVolume = 1f;
    private static bool _muted;

    static AudioPlayer() => EngineSystems.OnReset += StopAll;

    /// <summary>True when no device plays the voices.</summary>
    public static bool IsSilent => _device is null;

    public static float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyMaster();
        }
    }

    public static bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMaster();
        }
    }

    /// <summary>Voices sounding now.</summary>
    public static int Playing => Pool.Playing(GameTime.PreciseTime);

    /// <summary>Starts <paramref name="clip"/> once; a full pool gives up its quietest voice.</summary>
    public static AudioVoice Play(AudioClip clip, float volume = 1f, float pitch = 1f, float pan = 0f) =>
        Start(clip, volume, pitch, pan, loop: false);

    /// <summary>Starts <paramref name="clip"/> repeating until <see cref="Stop"/>.</summary>
    public static AudioVoice PlayLoop(AudioClip clip, float volume = 1f, float pitch = 1f, float pan = 0f) =>
        Start(clip, volume, pitch, pan, loop: true);

    /// <summary>Changes a voice while it plays; a stale handle is ignored.</summary>
    public static void Set(AudioVoice voice, float volume, float pitch = 1f, float pan = 0f)
    {
        if (!Pool.IsCurrent(voice, GameTime.PreciseTime))
        {
            return;
        }
        volume = Clamp01(volume);
        Pool.SetVolume(voice, volume);
        _device?.Set(voice.Slot, volume, ClampPitch(pitch), ClampPan(pan));
    }

    public static bool IsPlaying(AudioVoice voice) => Pool.IsCurrent(voice, GameTime.PreciseTime);

    public static void Stop(AudioVoice voice)
    {
        if (!Pool.IsCurrent(voice, GameTime.PreciseTime))
        {
            return;
        }
        Pool.Release(voice);
        _device?.Stop(voice.Slot);
    }

    public static void StopAll()
    {
        Pool.Clear();
        if (_device is not null)
        {
            for (var i = 0; i < VoiceCount; i++)
            {
                _device.Stop(i);
            }
        }
    }

    internal static void Attach(IAudioDevice device)
    {
        _device = device;
        ApplyMaster();
    }

    internal static void Detach()
    {
        StopAll();
        _device = null;
    }

    internal static void Update() => _device?.Update();

    private static AudioVoice Start(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = Clamp01(volume);
        pitch = ClampPitch(pitch);
        var (voice, stolen) = Pool.Take(volume, GameTime.PreciseTime, clip.Duration / pitch, loop);
        if (_device is not null)
        {
            if (!stolen.IsNone)
            {
                _device.Stop(stolen.Slot);
            }
            _device.Play(voice.Slot, clip, volume, pitch, ClampPan(pan), loop);
        }
        return voice;
    }

    private static void ApplyMaster() => _device?.SetMasterVolume(_muted ? 0f : _masterVolume);

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static float ClampPitch(float v) => float.IsFinite(v) ? Math.Clamp(v, 0.25f, 4f) : 1f;

    private static float ClampPan(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
