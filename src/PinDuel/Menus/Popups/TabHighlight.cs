/*
 * Recolours two tab images whenever the component is enabled, lighting Own and dimming Other;
 * disabling it reverts nothing, so the colours stay until something else sets them.
 */
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;

namespace PinDuel.Menus.Popups;

/// <summary>Lights its page's tab while the page is shown.</summary>
public sealed class TabHighlight : Component
{
    public static readonly Color Lit = UiStyle.Accent;
    public static readonly Color Dim = new(0.22f, 0.27f, 0.38f, 1f);

    public Image? Own { get; set; }

    public Image? Other { get; set; }

    protected override void OnEnable()
    {
        if (Own is not null)
            Own.Color = Lit;
        if (Other is not null)
            Other.Color = Dim;
    }
}
