using PinDuel.Engine;

namespace PinDuel.Menus.Popups;

/// <summary>
/// Escape goes back one step: an open popup is declined first, as a tap beside it would, and otherwise the screen
/// takes its own step back.
/// </summary>
public abstract class BackKey : Component
{
    protected abstract PopupsController? Popups { get; }

    public void Back()
    {
        if (Popups?.Top is { } popup)
        {
            popup.Decline();
            return;
        }
        BackFromScreen();
    }

    /// <summary>The screen's own step back, with no popup open.</summary>
    protected abstract void BackFromScreen();

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape))
            Back();
    }
}
