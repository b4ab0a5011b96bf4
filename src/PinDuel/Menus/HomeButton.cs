using PinDuel.Engine;

namespace PinDuel.Menus;

/// <summary>A bottom-bar tab: one face while its screen is shown, another while it is not.</summary>
public sealed class HomeButton : Component
{
    /// <summary>Scene value: shown while the tab is the current one.</summary>
    public GameObject? Active { get; set; }

    /// <summary>Scene value: shown while it is not.</summary>
    public GameObject? Inactive { get; set; }

    public bool IsActive { get; private set; }

    public void SetActive(bool active)
    {
        IsActive = active;
        Active?.SetActive(active);
        Inactive?.SetActive(!active);
    }
}
