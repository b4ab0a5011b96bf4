namespace PinDuel.Profile;

/// <summary>State of one chest slot. Stored as a 32-bit integer; the values are part of the save file.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The name the save file and the design give it.")]
public enum ChestSlotEnum
{
    Empty = 0,
    Locked = 1,
    Opening = 2,
    Openable = 3,
}
