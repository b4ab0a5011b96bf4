namespace PinDuel.Engine;

/// <summary>Waits until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public void Begin()
    {
    }

    public bool IsOver => condition();
}
