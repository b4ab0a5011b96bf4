using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Device;

/// <summary>Scene values for screens with a notch; nothing reads them.</summary>
public sealed class NotchAdjust : Component
{
    public bool Top { get; set; }

    public int TopAdjust { get; set; }

    public bool Bottom { get; set; }

    public int BottomAdjust { get; set; }

    public bool Height { get; set; }

    public int HeightAdjust { get; set; }

    public bool Vector { get; set; }

    public Vector3 VectorAdjust { get; set; }
}
