namespace PinDuel.Profile;

/// <summary>
/// How a ball is drawn: a pattern name for the procedural texture and three colours ("#RRGGBB").
/// The thumbnail and the ball skin atlas are generated from this.
/// </summary>
public sealed record BallLook(string Pattern, string PrimaryColor, string SecondaryColor, string AccentColor)
{
    /// <summary>Patterns the texture generator knows.</summary>
    public static readonly IReadOnlyList<string> Patterns =
    [
        "solid", "stripes", "swirl", "checker", "dots", "marble", "bands", "star",
        "flame", "galaxy", "zigzag", "rings", "speckle", "split", "lightning",
    ];
}
