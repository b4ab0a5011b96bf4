/*
 * Runs the placeholder scene through the game's own shell for 30 frames and judges the screenshot
 * it leaves by counting pixels. The picture is read into an array of byte triples, and rectangles
 * of it are then searched for the colours of the title, button, caption and lane. The limits are
 * loose, so differences in text smoothing or in the ball's position do not fail the test.
 */
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Localization;
using PinDuel.Demos;

namespace PinDuel.Tests.Window;

public sealed class PlaceholderWindowTests
{
    [DisplayFact]
    public void The_placeholder_scene_runs_in_a_window_and_its_screenshot_shows_the_lane_and_the_texts()
    {
        LocalizationManager.ResetInstance();
        var dir = Directory.CreateTempSubdirectory("pinduel-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "placeholder.png");
            var options = new GameOptions { Scene = PlaceholderScene.Name, Frames = 30, Screenshot = shot, DataDir = Path.Combine(dir, "data"), Language = "en" };

            Assert.Equal(0, GameShell.Run(options));

            Assert.True(File.Exists(shot), "no screenshot written");
            // The working folder is deleted at the end, so a copy is kept outside it, replacing
            // that of an earlier run.
            var kept = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");
            Directory.CreateDirectory(kept);
            File.Copy(shot, Path.Combine(kept, "placeholder.png"), true);
            var pixels = Read(shot, out var width, out var height);
            Assert.Equal((540, 960), (width, height));
            var colours = new HashSet<int>();
            foreach (var c in pixels)
            {
                // Keeps the top four bits of each channel, so close shades count as one colour:
                // (255, 128, 16) becomes 0xF81.
                colours.Add(((c.R >> 4) << 8) | ((c.G >> 4) << 4) | (c.B >> 4));
            }
            Assert.True(colours.Count > 60, $"only {colours.Count} distinct colours");

            // Canvas units are 1.5 pixels on a 540 × 960 window; rows count from the top.
            var titleGold = Count(pixels, width, 60, 30, 400, 100, c => Near(c, PlaceholderHud.Gold));
            Assert.True(titleGold > 400, $"title text hardly visible ({titleGold} gold pixels)");
            var captionWhite = Count(pixels, width, 170, 820, 370, 880, c => c.R > 235 && c.G > 235 && c.B > 235);
            var buttonOrange = Count(pixels, width, 120, 810, 420, 890, c => Near(c, PlaceholderHud.ButtonColor));
            Assert.True(captionWhite > 300, $"button caption hardly visible ({captionWhite} white pixels)");
            Assert.True(buttonOrange > 8000, $"button hardly visible ({buttonOrange} orange pixels)");
            // The lane's wood fills the middle of the view between the ball's usual place and the button; the rolling
            // ball may stand in it (at most a ball's worth of pixels), wherever frame timing has let it get.
            var wood = Count(pixels, width, 170, 560, 370, 740, c => c.R > 150 && c.R > c.G && c.G > c.B + 30);
            // The rectangle holds 36000 pixels, so more than 27000 must be wood and up to 9000 may
            // be hidden by the ball.
            Assert.True(wood > 0.75f * 200 * 180, $"the lane is missing ({wood} wood pixels)");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Pixels as bytes, row 0 at the top.
    private static (byte R, byte G, byte B)[] Read(string path, out int width, out int height)
    {
        var image = WindowHost.ReadImage(path);
        (width, height) = (image.Width, image.Height);
        var pixels = new (byte R, byte G, byte B)[width * height];
        for (var p = 0; p < pixels.Length; p++)
        {
            // The image has four bytes per pixel; the fourth is dropped.
            pixels[p] = (image.Pixels[p * 4], image.Pixels[p * 4 + 1], image.Pixels[p * 4 + 2]);
        }
        return pixels;
    }

    /// <summary>
    /// The right and bottom edges are excluded. The rectangle must lie inside the image: an x
    /// beyond the width would silently read from the next row.
    /// </summary>
    private static int Count((byte R, byte G, byte B)[] pixels, int width, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(pixels[y * width + x]))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>
    /// Scales the colour's 0 to 1 channels to bytes; each channel must differ by less than 25.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) a, Engine.Color b) =>
        Math.Abs(a.R - b.R * 255) < 25 && Math.Abs(a.G - b.G * 255) < 25 && Math.Abs(a.B - b.B * 255) < 25;
}
