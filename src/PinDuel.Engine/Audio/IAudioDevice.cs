namespace PinDuel.Engine;

/// <summary>What a host plugs into <see cref="AudioPlayer"/>: a device that mixes voices, or nothing.</summary>
internal interface IAudioDevice : IDisposable
{
    void Play(int slot, AudioClip clip, float volume, float pitch, float pan, bool loop);

    void Set(int slot, float volume, float pitch, float pan);

    void Stop(int slot);

    void SetMasterVolume(float volume);

    /// <summary>Once per frame on the main thread (streamed voices refill here).</summary>
    void Update();
}
