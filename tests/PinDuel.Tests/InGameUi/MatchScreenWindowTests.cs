using PinDuel.Demos;
using PinDuel.Engine;
using PinDuel.InGameUi;
using PinDuel.Localization;

namespace PinDuel.Tests.InGameUi;

public class MatchScreenWindowTests
{
    [DisplayFact]
    public void The_match_screen_draws_its_header_sheets_and_widgets_over_the_lane()
    {
        LocalizationManager.ResetInstance();
        UiDemoScene.Stage = "play";
        SceneManager.Register(UiDemoScene.Name, UiDemoScene.Build);
        var dir = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");
        Directory.CreateDirectory(dir);
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(dir, "data"), Width = 360, Height = 640 });

        host.Run(UiDemoScene.Name, 20, Path.Combine(dir, "match-screen.png"));

        var shot = host.LastCapture!;
        Assert.Equal((360, 640), (shot.Width, shot.Height));
        // Image rows run top to bottom; the header is the top quarter.
        var header = Sample(shot, 0, 150);
        var lane = Sample(shot, 300, 520);
        Assert.True(header.Colours > 60, $"header has only {header.Colours} colours");
        Assert.True(header.Accent > 80, $"only {header.Accent} gold pixels (score, sheet marks, timer) in the header");
        Assert.True(header.Light > 150, $"only {header.Light} white text pixels in the header");
        Assert.True(lane.Colours > 30, $"the lane area has only {lane.Colours} colours");
        LocalizationManager.ResetInstance();
    }

    private static (int Colours, int Accent, int Light) Sample(PinDuel.Engine.Rendering.Texture2D shot, int fromRow, int toRow)
    {
        var colours = new HashSet<int>();
        int accent = 0, light = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                colours.Add(((int)(c.R * 15) << 8) | ((int)(c.G * 15) << 4) | (int)(c.B * 15));
                if (c.R > 0.85f && c.G > 0.55f && c.G < 0.8f && c.B < 0.3f)
                    accent++;
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f)
                    light++;
            }
        }
        return (colours.Count, accent, light);
    }
}
