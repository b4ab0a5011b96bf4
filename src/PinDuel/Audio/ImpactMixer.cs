namespace PinDuel.Audio;

/// <summary>
/// Gathers the contacts of one physics step and lets only the loudest few be heard; many hits within a tenth of a
/// second make one clatter. Fixed arrays: nothing is allocated per contact.
/// </summary>
public sealed class ImpactMixer
{
    public const int MaxPerStep = 4;

    /// <summary>Hits within about a tenth of a second that count as a clatter of pins.</summary>
    public const int ClatterHits = 5;

    /// <summary>Seconds over which hits add up towards a clatter.</summary>
    public const float ClatterWindow = 0.1f;

    private float _recent;

    /// <summary>Adds a step's hits to the recent count (which fades over <see cref="ClatterWindow"/>); true on a clatter.</summary>
    public bool IsClatter(int hits, float dt)
    {
        _recent = _recent * MathF.Exp(-dt / ClatterWindow) + hits;
        if (_recent < ClatterHits)
        {
            return false;
        }
        _recent = 0f;
        return true;
    }

    private readonly Impact[] _pending = new Impact[MaxPerStep];
    private int _count;
    private int _heardThisStep;

    public readonly record struct Impact(GameSound Sound, float Loudness, float Pitch, float Pan);

    /// <summary>Offers a contact; a quieter one than the quietest kept is dropped once the step is full.</summary>
    public void Offer(Impact impact)
    {
        if (impact.Loudness <= 0f)
        {
            return;
        }
        _heardThisStep++;
        if (_count < _pending.Length)
        {
            _pending[_count++] = impact;
            return;
        }
        var quietest = 0;
        for (var i = 1; i < _count; i++)
        {
            if (_pending[i].Loudness < _pending[quietest].Loudness)
            {
                quietest = i;
            }
        }
        if (impact.Loudness > _pending[quietest].Loudness)
        {
            _pending[quietest] = impact;
        }
    }

    /// <summary>Ends the step: hands the kept impacts to <paramref name="play"/>, loudest first; returns how many were heard in all.</summary>
    public int Flush(Action<Impact> play)
    {
        // Insertion sort of at most four entries, loudest first.
        for (var i = 1; i < _count; i++)
        {
            var v = _pending[i];
            var j = i - 1;
            while (j >= 0 && _pending[j].Loudness < v.Loudness)
            {
                _pending[j + 1] = _pending[j];
                j--;
            }
            _pending[j + 1] = v;
        }
        for (var i = 0; i < _count; i++)
        {
            play(_pending[i]);
        }
        var heard = _heardThisStep;
        _count = 0;
        _heardThisStep = 0;
        return heard;
    }
}
