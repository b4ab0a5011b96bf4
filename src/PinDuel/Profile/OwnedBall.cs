namespace PinDuel.Profile;

/// <summary>One owned ball. Field names are the names stored in the save file.</summary>
[Serializable]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "The save file's member names: the record is written and read field by field.")]
public sealed class OwnedBall
{
    public int Id;
    public int Level;

    /// <summary>Cards of this ball collected in total; upgrades do not use them up.</summary>
    public int Amount;

    public OwnedBall(int id, int amount)
    {
        Id = id;
        Level = 1;
        Amount = amount;
    }

    public override string ToString() => $"OwnedBall(Id {Id}, Level {Level}, Amount {Amount})";
}
