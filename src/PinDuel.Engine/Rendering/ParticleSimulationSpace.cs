namespace PinDuel.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves (trails of sparks).</summary>
    World,
}
