using PinDuel.Engine;
using PinDuel.Menus;
using PinDuel.Menus.Tutorial;
using PinDuel.Tests.InGameUi;
using static PinDuel.Menus.Tutorial.TutorialOverlay;

namespace PinDuel.Tests.Menus;

/// <summary>A player going through the menus tutorial with the mouse: pressing what is lit, collecting the chest it opens.</summary>
internal sealed class MenusTutorialPlayer(HeadlessHost host, MousePlayer mouse, MenusCanvas canvas)
{
    /// <summary>Presses each lit control in turn until the tutorial is over; the lit states in the order they came.</summary>
    public List<OverlayState> PlayThrough(float maxSeconds = 30f)
    {
        var tutorial = canvas.MenusTutorial!;
        var overlay = tutorial.TutorialOverlay!;
        var lit = new List<OverlayState>();
        var end = GameTime.Time + maxSeconds;
        while (tutorial.State != MenusTutorial.TutorialState.Complete && GameTime.Time < end)
        {
            if (overlay.State == OverlayState.Hide || overlay.Target.rect is null)
            {
                host.RunFrame();
                continue;
            }
            var state = overlay.State;
            lit.Add(state);
            host.RunFor(0.5f);
            mouse.Click(overlay.Target.rect);
            Assert.True(host.RunUntil(() => overlay.State != state, 1f), $"pressing the lit control did nothing ({state})");
            if (state == OverlayState.Chest)
            {
                CollectChest();
            }
        }
        Assert.Equal(MenusTutorial.TutorialState.Complete, tutorial.State);
        return lit;
    }

    /// <summary>Taps the chest view through its prizes, one a second, and waits for the coins to land.</summary>
    public void CollectChest()
    {
        Assert.True(canvas.OpenChest!.IsOpen, "the chest did not open");
        host.RunFor(0.5f);
        for (var tap = 0; tap < 8 && canvas.OpenChest.IsOpen; tap++)
        {
            host.RunFor(1.1f);
            mouse.Click(canvas.OpenChestRawImage!);
        }
        Assert.False(canvas.OpenChest.IsOpen, "the chest view did not close");
        Assert.True(host.RunUntil(() => !canvas.OpenChestAnimation, 5f), "the chest's coins did not land");
    }
}
