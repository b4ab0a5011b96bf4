namespace PinDuel.Engine;

/// <summary>A handle to one playing sound; stale once the voice ends or is taken by another sound.</summary>
public readonly record struct AudioVoice(int Slot, int Generation)
{
    public static readonly AudioVoice None = new(-1, 0);

    public bool IsNone => Slot < 0;
}
