namespace PinDuel.Engine;

/// <summary>An engine service stepped after the components' fixed updates (physics).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}
