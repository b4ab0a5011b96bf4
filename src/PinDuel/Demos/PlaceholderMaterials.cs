using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Lane;
using PinDuel.Scenes;

namespace PinDuel.Demos;

/// <summary>The placeholder scene's shared meshes and materials, made once per build.</summary>
internal sealed class PlaceholderMaterials(LaneLayout layout)
{
    public Material Lane { get; } = PlaceholderArt.LaneMaterial(layout);
    public Material Approach { get; } = PlaceholderArt.Lit(Color.FromHex("#B98A55"), 0.6f, 0.3f);
    public Material Channel { get; } = PlaceholderArt.Lit(Color.FromHex("#3A3F4B"), 0.8f, 0.6f);
    public Material Capping { get; } = PlaceholderArt.Lit(Color.FromHex("#23283A"), 0.7f, 0.4f);
    public Material Kickback { get; } = PlaceholderArt.Lit(Color.FromHex("#2A1E3A"), 0.7f, 0.4f);
    public Material Pit { get; } = PlaceholderArt.Lit(Color.FromHex("#08080C"), 0.1f, 0.05f);
    public Material Curtain { get; } = PlaceholderArt.Lit(Color.FromHex("#101322"), 0.2f, 0.05f);
    public Material Carpet { get; } = PlaceholderArt.Lit(Color.FromHex("#1A1530"), 0.1f, 0.05f);
    public Material Masking { get; } = PlaceholderArt.Lit(Color.FromHex("#1B2150"), 0.3f, 0.2f, Color.FromHex("#10143A"));
    public Material NeonPink { get; } = PlaceholderArt.Glow(Color.FromHex("#FF4FD8"));
    public Material NeonBlue { get; } = PlaceholderArt.Glow(Color.FromHex("#3FD6FF"));
    public Material BallSkin { get; } = PlaceholderArt.BallMaterial();
    public Material PinSkin { get; } = PlaceholderArt.PinMaterial();
    public Mesh PinMesh { get; } = PlaceholderArt.PinMesh();
}
