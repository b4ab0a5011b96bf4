using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// Picks the pins' skin from the pin atlas. The material is shared by every pin, so all pins wear the same skin;
/// the index is a scene value (<see cref="LaneSceneOptions.PinSkin"/>).
/// </summary>
public sealed class PinTextureController : Component
{
    private MeshRenderer? _pinRenderer;
    private Material? _shared;

    /// <summary>The pin whose renderer carries the shared material.</summary>
    public GameObject? Pin { get; set; }

    public int Columns { get; set; } = 5;

    public int Rows { get; set; } = 5;

    public int TextureIndex { get; set; }

    /// <summary>Offset of a skin's cell: column = index ÷ columns, row = index mod rows.</summary>
    public static Vector2 Offset(int index, int columns, int rows) =>
        new(index / Math.Max(1, columns) * 0.1f, index % Math.Max(1, rows) * 0.2f);

    protected override void Start()
    {
        _pinRenderer = Pin?.GetComponent<MeshRenderer>();
        // Pins are destroyed and made again with the same material; the reference outlives the first pin.
        _shared = _pinRenderer?.Material;
    }

    protected override void FixedUpdate()
    {
        if (_shared is not null)
        {
            _shared.MainTextureOffset = Offset(TextureIndex, Columns, Rows);
        }
    }
}
