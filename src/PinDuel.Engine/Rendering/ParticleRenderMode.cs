namespace PinDuel.Engine.Rendering;

public enum ParticleRenderMode
{
    /// <summary>Squares facing the camera.</summary>
    Billboard,

    /// <summary>Facing the camera and stretched along the velocity (sparks, streaks).</summary>
    Stretched,

    /// <summary>Lying flat, facing +y (splashes, rings on the floor).</summary>
    Horizontal,
}
