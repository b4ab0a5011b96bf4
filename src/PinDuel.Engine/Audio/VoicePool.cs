namespace PinDuel.Engine;

/// <summary>
/// A fixed number of voices. A new sound takes a free voice, or steals the quietest playing one when all are
/// busy, so the pool never grows. Voices end by the clock (start + length ÷ pitch) unless they loop, which keeps
/// the bookkeeping the same with or without a device.
/// </summary>
public sealed class VoicePool
{
    private readonly Slot[] _slots;

    public VoicePool(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        _slots = new Slot[size];
    }

    public int Size => _slots.Length;

    /// <summary>Voices playing at <paramref name="now"/>.</summary>
    public int Playing(double now)
    {
        var n = 0;
        for (var i = 0; i < _slots.Length; i++)
        {
            if (IsLive(i, now))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Takes a voice for a sound of <paramref name="length"/> seconds (ignored when looping). Returns the voice and,
    /// when a playing voice had to give way, which one was stolen.
    /// </summary>
    public (AudioVoice Voice, AudioVoice Stolen) Take(float volume, double now, double length, bool loop)
    {
        var pick = -1;
        for (var i = 0; i < _slots.Length && pick < 0; i++)
        {
            if (!IsLive(i, now))
            {
                pick = i;
            }
        }
        var stolen = AudioVoice.None;
        if (pick < 0)
        {
            pick = 0;
            for (var i = 1; i < _slots.Length; i++)
            {
                if (_slots[i].Volume < _slots[pick].Volume)
                {
                    pick = i;
                }
            }
            stolen = new AudioVoice(pick, _slots[pick].Generation);
        }
        ref var s = ref _slots[pick];
        s.Generation++;
        s.Volume = volume;
        s.Loop = loop;
        s.Ends = loop ? double.PositiveInfinity : now + Math.Max(0, length);
        s.Used = true;
        return (new AudioVoice(pick, s.Generation), stolen);
    }

    /// <summary>True while <paramref name="voice"/> still owns its slot and has not ended.</summary>
    public bool IsCurrent(AudioVoice voice, double now) =>
        voice.Slot >= 0 && voice.Slot < _slots.Length && _slots[voice.Slot].Generation == voice.Generation && IsLive(voice.Slot, now);

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voice.Slot >= 0 && voice.Slot < _slots.Length && _slots[voice.Slot].Generation == voice.Generation)
        {
            _slots[voice.Slot].Volume = volume;
        }
    }

    public void Release(AudioVoice voice)
    {
        if (voice.Slot >= 0 && voice.Slot < _slots.Length && _slots[voice.Slot].Generation == voice.Generation)
        {
            _slots[voice.Slot].Used = false;
        }
    }

    public void Clear()
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i].Used = false;
        }
    }

    private bool IsLive(int i, double now) => _slots[i].Used && (_slots[i].Loop || now < _slots[i].Ends);

    private struct Slot
    {
        public int Generation;
        public float Volume;
        public double Ends;
        public bool Loop;
        public bool Used;
    }
}
