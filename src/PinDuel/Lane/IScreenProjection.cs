using System.Numerics;

namespace PinDuel.Lane;

/// <summary>What the lane needs of the match camera: world points to screen pixels (z = depth) and back.</summary>
public interface IScreenProjection
{
    Vector3 WorldToScreenPoint(Vector3 world);

    /// <summary>The world point under a screen pixel at a depth along the camera's view axis.</summary>
    Vector3 ScreenToWorldPoint(Vector3 screen);
}
