using System.Numerics;

namespace PinDuel.Lane;

/// <summary>One static box of the lane: its name, tag, surface, full size and centre; triggers only report overlaps.</summary>
public sealed record LanePart(string Name, string Tag, LaneSurface Surface, Vector3 Size, Vector3 Centre, bool IsTrigger = false);
