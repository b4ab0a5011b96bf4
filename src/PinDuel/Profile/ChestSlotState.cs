namespace PinDuel.Profile;

/// <summary>State of one of the four chest slots. Field names are the names stored in the save file.</summary>
[Serializable]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "The save file's member names: the record is written and read field by field.")]
public sealed class ChestSlotState
{
    public ChestSlotEnum EnumState;
    public ChestSlotRarity Rarity;

    /// <summary>Local time at which the unlock timer started; meaningful while opening or openable.</summary>
    public DateTime UnlockTime;

    public ChestSlotState(ChestSlotEnum enumState, ChestSlotRarity rarity, DateTime unlockTime)
    {
        EnumState = enumState;
        Rarity = rarity;
        UnlockTime = unlockTime;
    }

    public override string ToString() => $"ChestSlotState({EnumState}, {Rarity}, {UnlockTime:O})";
}
