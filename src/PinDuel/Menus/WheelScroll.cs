using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus;

/// <summary>Scrolls its scroll view with the mouse wheel while the pointer is over it (desktop).</summary>
public sealed class WheelScroll : Component
{
    /// <summary>Canvas units per wheel notch.</summary>
    public float Step { get; set; } = 60f;

    protected override void Update()
    {
        float wheel = Input.MouseWheel;
        if (wheel == 0 || GetComponent<ScrollView>() is not { Content: { } content } scroll)
            return;
        if (!scroll.Viewport.ContainsScreenPoint(Input.MousePosition))
            return;
        scroll.StopMovement();
        content.AnchoredPosition += new Vector2(0, -wheel * Step);
    }
}
