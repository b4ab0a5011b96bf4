namespace PinDuel.InGameUi;

/// <summary>What the guided tutorial shows on the match screen: tap messages, the finger, the overlay and banners.</summary>
public interface ITutorialScreen
{
    /// <summary>A message the player taps away; <paramref name="onAccept"/> runs on the tap.</summary>
    void ShowTapMessage(Action? onAccept, string content);

    void AnimateFinger(int state, float delay);

    void SetOverlayActive(bool show);

    void FadeText(string text, float animationDuration, float offset);
}
