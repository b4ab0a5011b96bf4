namespace PinDuel.Engine;

/// <summary>Something a routine can wait on.</summary>
public interface IWait
{
    /// <summary>Called when the routine yields this wait.</summary>
    void Begin();

    bool IsOver { get; }
}
