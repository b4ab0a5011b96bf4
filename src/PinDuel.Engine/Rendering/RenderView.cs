using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>One camera's view for one frame: where it is and its matrices (row-vector convention).</summary>
public sealed class RenderView
{
    public RenderView(Camera camera)
    {
        Camera = camera;
        Position = camera.Transform.Position;
        Rotation = camera.Transform.Rotation;
        Forward = camera.Transform.Forward;
        Right = camera.Transform.Right;
        Up = camera.Transform.Up;
        View = camera.WorldToCameraMatrix;
        Projection = camera.ProjectionMatrix;
        ViewProjection = View * Projection;
    }

    public Camera Camera { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public Vector3 Forward { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection { get; }

    /// <summary>Distance of a point in front of the camera, along its forward axis.</summary>
    public float DepthOf(Vector3 world) => Vector3.Dot(world - Position, Forward);
}
