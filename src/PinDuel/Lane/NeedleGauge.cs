namespace PinDuel.Lane;

/// <summary>
/// The precision needle's swing and how it is shown on the gauge: a continuous angle of ±25° and 27 display steps,
/// the middle ones drawn by the centre marker.
/// </summary>
public static class NeedleGauge
{
    public const float MaxAngle = 25f;
    public const int HalfSteps = 13;
    public const float StepWidth = 0.0606f;
    public const float StepOffset = 0.0669f;
    public const float NeedleScale = 0.12f;

    public static float Angle(float phase) => MathF.Sin(phase) * MaxAngle;

    /// <summary>The gauge value before it is cut into steps.</summary>
    public static float Value(float phase, float spendOnMiddle) => MathF.Sin(phase) * ((spendOnMiddle - 1f) * 0.5f + HalfSteps);

    /// <summary>The display step for a gauge value; 0 inside the centre zone (strict test).</summary>
    public static int Step(float value, float spendOnMiddle)
    {
        if (!(MathF.Abs(value) > spendOnMiddle * 0.5f))
        {
            return 0;
        }
        var shifted = value + MathF.Sign(value) * (spendOnMiddle - 1f) * -0.5f;
        return (int)MathF.Round(shifted, MidpointRounding.ToEven);
    }

    /// <summary>How a step is drawn.</summary>
    public static NeedleDisplay Display(int step)
    {
        if (step >= 2)
        {
            return new NeedleDisplay(step, false, (step - 1) * StepWidth + StepOffset, true);
        }
        if (step <= -2)
        {
            return new NeedleDisplay(step, false, (step + 1) * StepWidth - StepOffset, false);
        }
        return new NeedleDisplay(step, true, 0f, false);
    }

    /// <summary>Weight of yellow in the needle's colour: yellow near the centre, white at the ends.</summary>
    public static float YellowWeight(int step) => 1f - MathF.Abs(step) / (float)HalfSteps;
}

/// <summary>One frame of the gauge: which mark is lit, where the small needle sits, and whether it is mirrored.</summary>
public readonly record struct NeedleDisplay(int Step, bool CentreMarker, float NeedleX, bool Mirrored);
