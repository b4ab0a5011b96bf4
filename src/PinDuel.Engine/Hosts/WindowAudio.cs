/*
 * Plays clips in numbered voice slots, each holding at most one loop or one one-shot at a time.
 * TryOpen is the way in and yields null when the game has to run silent. Play empties a slot and
 * fills it again, and Set and Stop then act on whatever the two slot arrays record for it. Sounds,
 * aliases and streams are made at first use and cached until Dispose, so Update must be called
 * regularly only to keep the loops' buffers filled.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PinDuel.Engine;

/// <summary>
/// The window host's audio device on raylib's mixer: one-shot voices are aliases of a sound loaded once per
/// clip (they share its samples), loops are music streams over the clip's WAV bytes kept in native memory.
/// </summary>
internal sealed unsafe class WindowAudio : IAudioDevice
{
    private readonly Dictionary<int, Sound> _sounds = [];
    private readonly Dictionary<(int Slot, int Clip), Sound> _aliases = [];
    /// <summary>
    /// Keyed by clip Id; the native address is kept beside the stream so that Dispose can free it.
    /// </summary>
    private readonly Dictionary<int, (Music Music, nint Data)> _loops = [];
    private readonly Sound?[] _slotSound = new Sound?[AudioPlayer.VoiceCount];
    /// <summary>
    /// Id of the clip looping in each slot, with 0 for none, so a looped clip needs a nonzero Id.
    /// </summary>
    private readonly int[] _slotLoop = new int[AudioPlayer.VoiceCount];

    private WindowAudio()
    {
    }

    /// <summary>Opens the default device, or says once that the game runs silent.</summary>
    public static WindowAudio? TryOpen()
    {
        if (!MightHaveDevice())
        {
            // Asking the sound libraries anyway only fills the console with their complaints.
            Log.Info("No audio device: the game runs silent.");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            // InitAudioDevice returns nothing, so a failed opening shows only here.
            if (Raylib.IsAudioDeviceReady())
            {
                Log.Info("Audio device opened.");
                return new WindowAudio();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Audio unavailable ({e.Message}).");
        }
        Log.Info("No audio device: the game runs silent.");
        return null;
    }

    public void Play(int slot, AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        // Must come before the slot arrays are overwritten: they are the only record of what is
        // sounding there.
        Stop(slot);
        if (loop)
        {
            var music = LoopOf(clip);
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            // A pan of -1 becomes 1, 0 becomes 0.5 and 1 becomes 0.
            Raylib.SetMusicPan(music, ToRaylibPan(pan));
            Raylib.PlayMusicStream(music);
            _slotLoop[slot] = clip.Id;
            return;
        }
        // Each slot gets its own alias, with its own volume, pitch, pan and position: clip 7 in
        // slots 0 and 3 is one loaded sound and two aliases that can overlap.
        if (!_aliases.TryGetValue((slot, clip.Id), out var alias))
        {
            alias = Raylib.LoadSoundAlias(SoundOf(clip));
            _aliases[(slot, clip.Id)] = alias;
        }
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.SetSoundPan(alias, ToRaylibPan(pan));
        Raylib.PlaySound(alias);
        _slotSound[slot] = alias;
    }

    public void Set(int slot, float volume, float pitch, float pan)
    {
        if (_slotLoop[slot] != 0 && _loops.TryGetValue(_slotLoop[slot], out var loop))
        {
            Raylib.SetMusicVolume(loop.Music, volume);
            Raylib.SetMusicPitch(loop.Music, pitch);
            Raylib.SetMusicPan(loop.Music, ToRaylibPan(pan));
        }
        else if (_slotSound[slot] is { } sound)
        {
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.SetSoundPan(sound, ToRaylibPan(pan));
        }
    }

    public void Stop(int slot)
    {
        if (_slotLoop[slot] != 0 && _loops.TryGetValue(_slotLoop[slot], out var loop))
        {
            Raylib.StopMusicStream(loop.Music);
        }
        _slotLoop[slot] = 0;
        if (_slotSound[slot] is { } sound)
        {
            Raylib.StopSound(sound);
            _slotSound[slot] = null;
        }
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Update()
    {
        // Goes by slot rather than by cached stream, so streams no slot is playing are passed
        // over.
        foreach (var id in _slotLoop)
        {
            if (id != 0 && _loops.TryGetValue(id, out var loop))
            {
                Raylib.UpdateMusicStream(loop.Music);
            }
        }
    }

    public void Dispose()
    {
        // Aliases go before the sounds, whose sample memory they borrow; the device closes last,
        // after everything made on it.
        foreach (var alias in _aliases.Values)
        {
            Raylib.UnloadSoundAlias(alias);
        }
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }
        foreach (var (music, data) in _loops.Values)
        {
            Raylib.UnloadMusicStream(music);
            // Only after the stream is unloaded, since it reads from this memory.
            NativeMemory.Free((void*)data);
        }
        _aliases.Clear();
        _sounds.Clear();
        _loops.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>On Linux: a sound card, or a sound server's socket. Elsewhere the device is simply tried.</summary>
    internal static bool MightHaveDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        // A set PULSE_SERVER is enough by itself, as the server it names may have no local socket
        // to look for.
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    // Raylib's pan is 0.5 in the middle and 1 on the left.
    private static float ToRaylibPan(float pan) => 0.5f - 0.5f * pan;

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var sound))
        {
            return sound;
        }
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = WavFile.ToPcm16(clip.Samples[i]);
        }
        // Pinned only for the call: raylib converts the samples into a buffer of its own.
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip.Id] = sound;
        return sound;
    }

    private Music LoopOf(AudioClip clip)
    {
        if (_loops.TryGetValue(clip.Id, out var loop))
        {
            return loop.Music;
        }
        // The stream decodes from these bytes for as long as it lives, so they stay put in native memory.
        var bytes = WavFile.Encode(clip.Samples, clip.SampleRate, clip.Channels);
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        // Raylib picks the decoder by this zero-terminated extension.
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, data, bytes.Length);
        // Music is a struct, so this is set before the copy that Update will use goes into the
        // table.
        music.Looping = true;
        _loops[clip.Id] = (music, (nint)data);
        return music;
    }
}
