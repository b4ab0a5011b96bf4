namespace PinDuel.InGameUi;

/// <summary>The guided steps of the first match, in order; also the state the finger acts out.</summary>
public enum TutorialState
{
    Disabled = 0,
    Welcome = 1,
    PraticeMessage = 2,
    HorizontalMessage = 3,
    HorizontalFinger = 4,
    HorizontalMove = 5,
    VerticalMessage = 6,
    Vertical = 7,
    EffectMessage = 8,
    Effect = 9,
    LastShot = 10,
}
