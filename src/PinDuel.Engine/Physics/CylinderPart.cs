namespace PinDuel.Engine.Physics;

/// <summary>One upright cylinder of a <see cref="CylinderStackShape"/>: its radius, its height and the height of
/// its centre above the stack's base.</summary>
public readonly record struct CylinderPart(float Radius, float Height, float CenterHeight);
