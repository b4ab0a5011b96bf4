namespace PinDuel.Engine;

/// <summary>An engine service told when a frame's updates are over (input bookkeeping, UI layout).</summary>
public interface IFrameSystem
{
    void FrameEnd();
}
