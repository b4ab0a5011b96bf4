namespace PinDuel.Engine.Rendering;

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
