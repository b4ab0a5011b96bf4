using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Lane;
using PinDuel.Scenes;

namespace PinDuel.Demos;

/// <summary>Meshes, textures and materials of the placeholder lane, all made in code.</summary>
public static class PlaceholderArt
{
    /// <summary>Radius and height of the pin's outline from the base up (0.38 m tall, like the collider).</summary>
    private static readonly Vector2[] PinProfile =
    [
        new(0.026f, 0f), new(0.036f, 0.012f), new(0.047f, 0.04f), new(0.056f, 0.08f), new(0.06f, 0.115f),
        new(0.057f, 0.15f), new(0.048f, 0.19f), new(0.035f, 0.225f), new(0.025f, 0.255f), new(0.023f, 0.275f),
        new(0.026f, 0.302f), new(0.031f, 0.33f), new(0.031f, 0.35f), new(0.027f, 0.366f), new(0.018f, 0.377f),
        new(0f, 0.38f),
    ];

    public static Mesh PinMesh() => MeshFactory.Lathe(PinProfile, 28, 50f, true, "pin");

    public static Material PinMaterial()
    {
        var texture = new Texture2D(32, 128, "pin-skin") { GenerateMipmaps = true };
        var body = Color.FromHex("#F7F5F0");
        var stripe = Color.FromHex("#C8102E");
        for (var j = 0; j < texture.Height; j++)
        {
            var v = 1f - (j + 0.5f) / texture.Height;
            for (var i = 0; i < texture.Width; i++)
            {
                texture.SetPixel(i, j, PinSkinAtlas.Sample((i + 0.5f) / texture.Width, v, body, stripe));
            }
        }
        texture.Apply();
        var material = new Material("Lit", "pin") { MainTexture = texture };
        material.SetFloat("_Glossiness", 0.85f);
        material.SetFloat("_Specular", 0.7f);
        material.SetFloat("_Reflect", 0.15f);
        return material;
    }

    public static Material BallMaterial()
    {
        var texture = new Texture2D(128, 64, "ball-skin") { GenerateMipmaps = true };
        BallSkinPainter.Paint(texture, 0, 0, texture.Width, texture.Height, "galaxy",
            Color.FromHex("#2D0B5A"), Color.FromHex("#C77DFF"), Color.FromHex("#FFFFFF"), 3);
        texture.Apply();
        var material = new Material("Lit", "ball") { MainTexture = texture };
        material.SetFloat("_Glossiness", 0.92f);
        material.SetFloat("_Specular", 1f);
        material.SetFloat("_Reflect", 0.3f);
        return material;
    }

    /// <summary>The painted lane wood, from the back of the approach to the end of the deck.</summary>
    public static Material LaneMaterial(LaneLayout layout)
    {
        var spots = layout.PinSpots.Select(p => new Vector2(p.X, p.Z)).ToList();
        var marks = new LaneTexture.Layout(layout.LaneHalfWidth * 2, -layout.ApproachLength, layout.DeckEndZ, 0f, layout.HeadPinZ, spots);
        // Half the lane painter's full size: sharp enough from the bowler's seat and quick to paint at start-up.
        var material = new Material("Lit", "lane") { MainTexture = LaneTexture.Build(marks, 128, 2048) };
        material.SetFloat("_Glossiness", 0.9f);
        material.SetFloat("_Specular", 0.55f);
        material.SetFloat("_Reflect", 0.22f);
        return material;
    }

    public static Material Lit(Color color, float gloss = 0.4f, float specular = 0.25f, Color? emission = null)
    {
        var material = new Material("Lit") { Color = color };
        material.SetFloat("_Glossiness", gloss);
        material.SetFloat("_Specular", specular);
        if (emission is { } e)
        {
            material.SetColor("_EmissionColor", e);
        }
        return material;
    }

    public static Material Glow(Color color) => new("Unlit") { Color = color };

    /// <summary>A white rounded rectangle with soft edges, for nine-sliced panels and buttons.</summary>
    public static Texture2D RoundedRect(int size = 64, float radius = 24f)
    {
        var texture = new Texture2D(size, size, "rounded-rect");
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside a rectangle shrunk by the radius, minus the radius: the rounded box's edge.
                var qx = MathF.Max(MathF.Abs(x + 0.5f - half) - (half - radius), 0f);
                var qy = MathF.Max(MathF.Abs(y + 0.5f - half) - (half - radius), 0f);
                var d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                texture.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        texture.Apply();
        return texture;
    }
}
