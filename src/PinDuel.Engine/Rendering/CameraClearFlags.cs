namespace PinDuel.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The name the engine's users know.")]
public enum CameraClearFlags
{
    /// <summary>Colour and depth: the background colour fills its rectangle.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    Depth,

    Nothing,
}
