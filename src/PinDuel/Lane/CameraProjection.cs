using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>The match camera as the aiming visuals see it.</summary>
public sealed class CameraProjection(Camera camera) : IScreenProjection
{
    public Camera Camera { get; } = camera;

    public Vector3 WorldToScreenPoint(Vector3 world) => Camera.WorldToScreenPoint(world);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => Camera.ScreenToWorldPoint(screen);
}
