namespace PinDuel.Engine.UI;

/// <summary>
/// Fades a whole subtree: its alpha multiplies every colour below it (nested groups multiply). It can also make the
/// subtree's buttons non-interactable and let the pointer pass through it. Alpha alone does not stop touches.
/// </summary>
public sealed class FadeGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes buttons, scroll views and text inputs below ignore the pointer (and look disabled).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the subtree to whatever lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
