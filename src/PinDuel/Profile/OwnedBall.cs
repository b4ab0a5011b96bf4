namespace PinDuel.Profile;

/// <summary>One owned ball. Field names are the names stored in the save file.</summary>
[Serializable]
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
