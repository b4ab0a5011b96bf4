namespace PinDuel.Menus.Equipment;

/// <summary>Which statistic a bar shows.</summary>
public enum ProgressType
{
    Accuracy = 0,
    Size = 1,
    Power = 2,
    Curl = 3,
}
