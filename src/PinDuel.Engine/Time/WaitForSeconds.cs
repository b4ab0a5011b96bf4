namespace PinDuel.Engine;

/// <summary>Waits the given seconds of game time, from the moment it is yielded; resumes on the first frame at or after that time.</summary>
public sealed class WaitForSeconds(float seconds) : IWait
{
    private double _until;

    public float Seconds { get; } = seconds;

    public void Begin() => _until = GameTime.PreciseTime + Seconds;

    // A small tolerance so that 0.75 s made of float frame steps does not slip a frame.
    public bool IsOver => GameTime.PreciseTime >= _until - 1e-6;
}
