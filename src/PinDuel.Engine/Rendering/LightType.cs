namespace PinDuel.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the transform's forward (+z), like the sun.</summary>
    Directional,

    /// <summary>Light from the transform's position, fading out at <see cref="Light.Range"/>.</summary>
    Point,
}
