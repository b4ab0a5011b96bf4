namespace PinDuel.Engine.Rendering;

/// <summary>Which triangle sides are skipped.</summary>
public enum CullMode
{
    Back,
    Front,
    Off,
}
