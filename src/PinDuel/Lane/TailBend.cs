using System.Numerics;

namespace PinDuel.Lane;

/// <summary>
/// The speed trail's shape values: a length that follows the forward speed and four bend values that lag one behind
/// the other when the ball moves sideways.
/// </summary>
public sealed class TailBend
{
    public float Scale { get; private set; }

    public float Delta { get; private set; }

    public Vector4 Bends { get; private set; }

    public Vector3 LastPosition { get; set; }

    /// <summary>One physics step: the length eases towards the forward speed; the side move since the last step.</summary>
    public void Step(Vector3 position, Vector3 speed, float sensibility, float size)
    {
        Scale = (1f - sensibility) * Scale + sensibility * (size * speed.Z / 30f);
        Delta = (LastPosition.X - position.X) * 0.03f;
        LastPosition = position;
    }

    /// <summary>Once a frame: each section takes the side move and some of the section before it.</summary>
    public Vector4 Frame()
    {
        var d = Delta;
        var b = Bends;
        var d1 = (b.X + d) * 0.95f;
        var d2 = d1 * 0.05f + (d + b.Y) * 0.95f;
        var d3 = (b.Z + d) * 0.95f + d2 * 0.05f;
        var d4 = (d + b.W) * 0.95f + d3 * 0.05f;
        Bends = new Vector4(d1, d2, d3, d4);
        return Bends;
    }
}
