namespace PinDuel.Lane;

/// <summary>What <see cref="LaneSceneBuilder.Build"/> builds; every value has a playable default.</summary>
public sealed record LaneSceneOptions
{
    public LaneLayout Layout { get; init; } = new();

    public LaneTuning Tuning { get; init; } = new();

    /// <summary>The match controller, when it already exists (else <see cref="LaneRig.Attach"/> it later).</summary>
    public ILaneContext? Context { get; init; }

    /// <summary>Catalog id of the ball whose skin and size the ball starts with.</summary>
    public int BallId { get; init; }

    /// <summary>Diameter of the ball before the first size change, in millimetres.</summary>
    public float BallSize { get; init; } = Ball.VisualSizeAtScaleOne;

    /// <summary>Which skin of the pin atlas the rack wears (0: white with red stripes).</summary>
    public int PinSkin { get; init; }

    /// <summary>Shows the pull as two arrows between the ball and the pointer instead of the sling.</summary>
    public bool ArrowPullIndicator { get; init; }

    /// <summary>Paint the lane, ball and pin textures (skipped by tests that only need the physics).</summary>
    public bool Textures { get; init; } = true;
}
