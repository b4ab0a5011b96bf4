using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Window;

public sealed class WindowHostTests
{
    [DisplayFact]
    public void Scene_and_ui_are_drawn_into_the_screenshot()
    {
        TestScene.Register("Привет, PinDuel!");
        var dir = Environment.GetEnvironmentVariable("PINDUEL_SHOT_DIR") ?? Path.Combine(Path.GetTempPath(), "pinduel-window-tests");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "scene.png");
        File.Delete(path);
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(dir, "data"), Width = 540, Height = 960 });

        var frames = host.Run(TestScene.Name, 40, path);

        Assert.Equal(40, frames);
        Assert.True(File.Exists(path));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        var shot = host.LastCapture!;
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(Application.IsHeadless);

        var colours = new HashSet<int>();
        var textPixels = 0;
        for (var y = 0; y < shot.Height; y += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                var c = shot.GetPixel(x, y);
                colours.Add(((int)(c.R * 15) << 8) | ((int)(c.G * 15) << 4) | (int)(c.B * 15));
                if (Near(c, TestScene.TextColor))
                {
                    textPixels++;
                }
            }
        }
        Assert.True(colours.Count > 40, $"only {colours.Count} distinct colours");
        Assert.True(textPixels > 150, $"only {textPixels} text-coloured pixels");
    }

    [DisplayFact]
    public void A_still_screen_is_drawn_only_now_and_then_and_its_last_frame_still_shows_it()
    {
        SceneManager.Register("Still", () =>
        {
            var canvas = PinDuel.Engine.UI.Ui.Canvas("Canvas");
            var image = PinDuel.Engine.UI.Ui.Image("Square", canvas.Transform, new Color(1f, 0.5f, 0f));
            image.RectTransform.SizeDelta = new Vector2(100, 100);
        });
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pinduel-window-tests", "data") },
            new WindowOptions { SkipUnchangedFrames = true });

        var frames = host.Run("Still", 90, Path.Combine(Path.GetTempPath(), "pinduel-window-tests", "still.png"));

        Assert.Equal(90, frames);
        // Redrawn at least every 16th frame, and always the last.
        Assert.InRange(host.FramesDrawn, 90 / 16, 15);
        var shot = host.LastCapture!;
        var centre = shot.GetPixel(shot.Width / 2, shot.Height / 2);
        Assert.True(Near(centre, new Color(1f, 0.5f, 0f)), $"the square is not on the last frame: {centre}");
    }

    [DisplayFact]
    public void A_small_change_on_a_still_screen_leaves_no_trail_and_keeps_the_rest()
    {
        PinDuel.Engine.UI.Image? moving = null;
        PinDuel.Engine.UI.Image? still = null;
        SceneManager.Register("Sliding", () =>
        {
            var canvas = PinDuel.Engine.UI.Ui.Canvas("Canvas");
            still = PinDuel.Engine.UI.Ui.Image("Still", canvas.Transform, new Color(0.1f, 0.8f, 0.2f));
            still.RectTransform.SizeDelta = new Vector2(100, 100);
            still.RectTransform.AnchoredPosition = new Vector2(-120, 200);
            moving = PinDuel.Engine.UI.Ui.Image("Moving", canvas.Transform, new Color(1f, 0.5f, 0f));
            moving.RectTransform.SizeDelta = new Vector2(60, 60);
            moving.RectTransform.AnchoredPosition = new Vector2(-150, -200);
        });
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pinduel-window-tests", "data") },
            new WindowOptions { SkipUnchangedFrames = true });
        Vector2 start = default, end = default, kept = default;
        var frame = 0;
        host.OnFrame += h =>
        {
            var rect = moving!.RectTransform;
            frame++;
            if (frame == 2)
            {
                start = rect.ScreenRect.Center;
                kept = still!.RectTransform.ScreenRect.Center;
            }
            // A slide and a fading pulse, as the menus' ambient animations do; the last frames stand still.
            if (frame is >= 2 and < 50)
            {
                rect.AnchoredPosition += new Vector2(5, 0);
                moving.Color = moving.Color.WithAlpha(frame % 2 == 0 && frame < 49 ? 0.6f : 1f);
            }
            end = rect.ScreenRect.Center;
        };

        host.Run("Sliding", 70, Path.Combine(Path.GetTempPath(), "pinduel-window-tests", "sliding.png"));

        var shot = host.LastCapture!;
        Color At(Vector2 p) => shot.GetPixel((int)p.X, shot.Height - 1 - (int)p.Y);
        Assert.True(end.X - start.X > 100, $"the square did not move: {start} -> {end}");
        Assert.True(Near(At(start), Color.Black), $"a trail where the square started: {At(start)}");
        Assert.True(Near(At((start + end) / 2), Color.Black), $"a trail half way: {At((start + end) / 2)}");
        Assert.True(Near(At(end), new Color(1f, 0.5f, 0f)), $"the square is not where it stopped: {At(end)}");
        Assert.True(Near(At(kept), new Color(0.1f, 0.8f, 0.2f)), $"the still square is gone: {At(kept)}");
    }

    [DisplayFact]
    public void A_machine_without_a_sound_card_plays_silently_and_says_so_once()
    {
        SceneManager.Register("Beeping", () => GameObject.Create<Camera>("Camera"));
        var clip = new AudioClip("beep", new float[2205], 44100);
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pinduel-window-tests", "data") });
        var played = 0;
        host.OnFrame += _ =>
        {
            if (AudioPlayer.Play(clip, 0.5f).Slot >= 0)
            {
                played++;
            }
        };
        Log.OnLine += Listen;
        try
        {
            Assert.Equal(20, host.Run("Beeping", 20));
        }
        finally
        {
            Log.OnLine -= Listen;
        }

        Assert.Equal(20, played);
        var audio = Assert.Single(lines, l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        if (!WindowAudio.MightHaveDevice())
        {
            Assert.Contains("runs silent", audio);
        }
        Assert.DoesNotContain(lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    [DisplayFact]
    public void A_wide_window_letterboxes_the_game_area_and_measures_the_pointer_from_its_bottom_left()
    {
        var background = new Color(0.2f, 0.6f, 0.3f);
        SceneManager.Register("Plain", () => GameObject.Create<Camera>("Camera").BackgroundColor = background);
        var host = new WindowHost(
            new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pinduel-window-tests", "data"), Width = 800, Height = 600 },
            new WindowOptions { MaxAspect = 0.75f, BarColor = new Color(0.5f, 0f, 0f) });
        var sizes = new List<(int, int)>();
        System.Numerics.Vector2? pointer = null;
        host.OnFrame += h =>
        {
            sizes.Add((Screen.Width, Screen.Height));
            if (h.FramesDrawn == 2)
            {
                Raylib_cs.Raylib.SetMousePosition(175 + 100, 200);
            }
            if (h.FramesDrawn == 5)
            {
                pointer = Input.MousePosition;
            }
        };

        host.Run("Plain", 8, Path.Combine(Path.GetTempPath(), "pinduel-window-tests", "letterbox.png"));

        Assert.All(sizes, s => Assert.Equal((450, 600), s));
        Assert.Equal(new System.Numerics.Vector2(100, 400), pointer);
        var shot = host.LastCapture!;
        Assert.True(Near(shot.GetPixel(20, 300), new Color(0.5f, 0f, 0f)));
        Assert.True(Near(shot.GetPixel(400, 300), background));
        Assert.True(Near(shot.GetPixel(780, 300), new Color(0.5f, 0f, 0f)));
    }

    [DisplayFact]
    public void A_camera_draws_into_a_texture_that_the_ui_shows_the_right_way_up()
    {
        var screenColour = new Color(0.6f, 0.1f, 0.1f);
        var targetColour = new Color(0.1f, 0.7f, 0.2f);
        SceneManager.Register("Target", () =>
        {
            var main = GameObject.Create<Camera>("Main");
            main.BackgroundColor = screenColour;
            main.CullingMask = ~(1 << 3);
            var view = GameObject.Create<Camera>("View");
            view.Orthographic = true;
            view.OrthographicSize = 1f;
            view.BackgroundColor = targetColour;
            view.CullingMask = 1 << 3;
            view.TargetTexture = new RenderTexture(64, 64);
            // A white band over the upper half of the texture only.
            var band = GameObject.Create<MeshRenderer>("Band", null, new Vector3(0, 0.5f, 2f));
            band.GameObject.Layer = 3;
            band.Mesh = MeshFactory.Quad(4f, 1f);
            band.Material = new Material("Unlit") { Color = Color.White };
            var canvas = Engine.UI.Ui.Canvas();
            var picture = Engine.UI.Ui.Stretched("Picture", canvas.Transform).GameObject.AddComponent<Engine.UI.RawImage>();
            picture.Texture = view.TargetTexture.Texture;
            picture.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        });
        var host = new WindowHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pinduel-window-tests", "data"), Width = 400, Height = 400 });

        host.Run("Target", 6, Path.Combine(Path.GetTempPath(), "pinduel-window-tests", "render-target.png"));

        var shot = host.LastCapture!;
        // Rows of the capture count from the top.
        Assert.True(Near(shot.GetPixel(100, 100), Color.White), $"upper left {shot.GetPixel(100, 100)}");
        Assert.True(Near(shot.GetPixel(100, 300), targetColour), $"lower left {shot.GetPixel(100, 300)}");
        Assert.True(Near(shot.GetPixel(300, 200), screenColour), $"right {shot.GetPixel(300, 200)}");
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f;
}
