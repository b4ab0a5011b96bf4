namespace PinDuel.Engine.Rendering;

/// <summary>Where new particles start and which way they fly (in the system's own space).</summary>
public enum ParticleShape
{
    /// <summary>From the centre in any direction.</summary>
    Point,

    /// <summary>Inside a sphere of the shape radius, flying outwards.</summary>
    Sphere,

    /// <summary>Inside the half sphere towards +z, flying outwards.</summary>
    Hemisphere,

    /// <summary>From a disc of the shape radius across z, flying along +z spread by the cone angle.</summary>
    Cone,

    /// <summary>Inside a box of the shape size, flying along +z.</summary>
    Box,

    /// <summary>On a circle of the shape radius in the xz plane, flying outwards from its centre.</summary>
    Circle,
}
