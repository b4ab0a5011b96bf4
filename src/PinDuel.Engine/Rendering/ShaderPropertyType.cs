namespace PinDuel.Engine.Rendering;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The shader value kinds by their shading-language names.")]
public enum ShaderPropertyType
{
    Float,
    Int,
    Vector2,
    Vector3,

    /// <summary>A vec4: colours and four-component vectors.</summary>
    Vector4,
    Texture,
    FloatArray,
}
