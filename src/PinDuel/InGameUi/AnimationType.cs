namespace PinDuel.InGameUi;

/// <summary>How a banner text comes and goes.</summary>
public enum AnimationType
{
    Warp = 0,
    Fade = 1,
}
