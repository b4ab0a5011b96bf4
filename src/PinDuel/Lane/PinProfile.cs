using System.Numerics;

namespace PinDuel.Lane;

/// <summary>The outline of a regulation pin, (radius, height) in metres from the base to the crown.</summary>
public static class PinProfile
{
    public const float Height = 0.381f;

    public static IReadOnlyList<Vector2> Points { get; } =
    [
        new(0f, 0f), new(0.0254f, 0f), new(0.031f, 0.008f), new(0.043f, 0.035f), new(0.054f, 0.07f),
        new(0.0595f, 0.1f), new(0.0605f, 0.118f), new(0.058f, 0.148f), new(0.051f, 0.18f), new(0.039f, 0.213f),
        new(0.0275f, 0.243f), new(0.0228f, 0.262f), new(0.0245f, 0.283f), new(0.0295f, 0.307f), new(0.0318f, 0.328f),
        new(0.0300f, 0.350f), new(0.0235f, 0.368f), new(0.0125f, 0.378f), new(0f, Height),
    ];
}
