namespace PinDuel.Engine.Physics;

/// <summary>How the values of two materials are combined when no pair value is registered.</summary>
/// <remarks>When the two materials ask for different modes the later one in this list wins.</remarks>
public enum MaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
