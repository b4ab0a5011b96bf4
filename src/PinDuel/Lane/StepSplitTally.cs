using PinDuel.Engine.Physics;

namespace PinDuel.Lane;

/// <summary>
/// The steps of one throw after the release and the extra physics library steps the step splitting took, by the
/// part of the throw and by what asked for them.
/// </summary>
public sealed class StepSplitTally
{
    /// <summary>How long after the hit the rack counts as being hit.</summary>
    public const float ImpactSeconds = 0.3f;

    private static readonly int Causes = Enum.GetValues<StepSplitCause>().Length;

    private readonly int[] _steps = new int[Enum.GetValues<ThrowPhase>().Length];
    private readonly int[] _extra = new int[Enum.GetValues<ThrowPhase>().Length * Causes];

    /// <summary>The phase of a step that ends <paramref name="sinceHit"/> seconds after the hit (NaN before it).</summary>
    public static ThrowPhase PhaseAt(float sinceHit) =>
        float.IsNaN(sinceHit) ? ThrowPhase.Rolling : sinceHit <= ImpactSeconds ? ThrowPhase.Impact : ThrowPhase.Settling;

    /// <summary>Notes one world step that took <paramref name="librarySteps"/> library steps.</summary>
    public void Add(ThrowPhase phase, StepSplitCause cause, int librarySteps)
    {
        _steps[(int)phase]++;
        _extra[(int)phase * Causes + (int)cause] += librarySteps - 1;
    }

    public int Steps(ThrowPhase phase) => _steps[(int)phase];

    public int ExtraSteps(ThrowPhase phase, StepSplitCause cause) => _extra[(int)phase * Causes + (int)cause];
}
