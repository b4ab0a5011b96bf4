using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>One mesh drawn with one material and a local-to-world matrix.</summary>
public readonly record struct DrawItem(Mesh Mesh, Material Material, Matrix4x4 Model, float Depth, int SortingOrder, Renderer Source);
