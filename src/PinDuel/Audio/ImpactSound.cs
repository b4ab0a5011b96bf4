namespace PinDuel.Audio;

/// <summary>How loud and how high a contact sounds, from the impulse the contact carried.</summary>
public static class ImpactSound
{
    /// <summary>Impulses below this (N·s) make no sound: resting contacts and slow rolls.</summary>
    public const float Threshold = 0.06f;

    /// <summary>A full-speed ball into the head pin, about the loudest the lane makes.</summary>
    public const float Full = 12f;

    /// <summary>0 at the threshold, 1 at <see cref="Full"/> and above; logarithmic, as loudness is heard.</summary>
    public static float Loudness(float impulse)
    {
        if (!float.IsFinite(impulse) || impulse <= Threshold)
        {
            return 0f;
        }
        var l = MathF.Log(impulse / Threshold) / MathF.Log(Full / Threshold);
        return Math.Clamp(l, 0f, 1f);
    }

    /// <summary>Impulse of a contact from the closing speed along the normal and the two masses.</summary>
    public static float Impulse(float closingSpeed, float massA, float massB)
    {
        if (massA <= 0 || massB <= 0)
        {
            return 0f;
        }
        var reduced = massA * massB / (massA + massB);
        return reduced * Math.Abs(closingSpeed);
    }

    /// <summary>Each pin rings a little differently: ±6 % by pin number, harder hits a touch higher.</summary>
    public static float Pitch(int pinId, float loudness) => 0.94f + 0.012f * (((pinId * 7) % 11) - 0.5f) + 0.04f * loudness;

    /// <summary>Stereo position from the lane's x (metres from the centre line; ±0.53 m is the lane's edge).</summary>
    public static float Pan(float x) => Math.Clamp(x / 0.9f, -0.8f, 0.8f);
}
