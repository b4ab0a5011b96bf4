using System.Numerics;
using System.Runtime.InteropServices;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;
using Raylib_cs;
using Texture2D = PinDuel.Engine.Rendering.Texture2D;

namespace PinDuel.Engine;

/// <summary>
/// Runs the game in a native window: one engine frame per displayed frame at <see cref="Application.TargetFrameRate"/>,
/// then the 3D scene with the project's shaders, then the UI's draw list. Feeds mouse, keys, typed text and wheel
/// to <see cref="Input"/>; losing focus or minimising pauses the application; closing the window ends the run.
/// F11 and Alt+Enter toggle full screen; with <see cref="WindowOptions.PlacementFile"/> the window opens where it
/// was left. One host per process at a time.
/// </summary>
public sealed class WindowHost
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.S, KeyboardKey.S), (Key.R, KeyboardKey.R), (Key.F, KeyboardKey.F), (Key.P, KeyboardKey.P), (Key.O, KeyboardKey.O),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.F2, KeyboardKey.F2), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
    ];

    private readonly List<string> _captures = [];
    // The frame being drawn's parts, published as LastFrameParts once it is shown.
    private FrameParts _drawParts;
    private bool _hadFocus;
    private (int X, int Y, int W, int H) _area;
    private int _fps = -1;
    private bool _fullScreen;
    private readonly System.Diagnostics.Stopwatch _frameClock = System.Diagnostics.Stopwatch.StartNew();
    private readonly System.Diagnostics.Stopwatch _loopClock = System.Diagnostics.Stopwatch.StartNew();
    private readonly UnchangedFrames _unchanged = new();
    private RenderTexture2D? _keptUi;
    private readonly System.Diagnostics.Stopwatch _quiet = System.Diagnostics.Stopwatch.StartNew();
    private readonly System.Diagnostics.Stopwatch _sinceDrawn = System.Diagnostics.Stopwatch.StartNew();
    private static Vector2 _lastPointer;

    // After this long without input, ambient animation is drawn at the lower rate.
    private static readonly TimeSpan QuietAfter = TimeSpan.FromSeconds(0.5);
    // Each drawn frame costs a software rasteriser a whole picture (the copy, the swap): every fourth frame at 45.
    private static readonly TimeSpan AmbientFrame = TimeSpan.FromSeconds(1.0 / 12);

    // Sleeping wakes a little late; the last moment of a frame's wait is spent yielding.
    private static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(0.3);
    private WindowPlacement? _windowed;

    public WindowHost(HostOptions? options = null, WindowOptions? window = null)
    {
        Options = options ?? new HostOptions();
        Window = window ?? new WindowOptions();
    }

    public HostOptions Options { get; }

    public WindowOptions Window { get; }

    /// <summary>From the process start to the end of the first frame drawn.</summary>
    public TimeSpan FirstFrameAfter { get; private set; }

    /// <summary>Frames drawn so far in this run.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>
    /// The last whole frame's busy time, from taking input to the picture shown, without the wait for the next. Under
    /// software GL the next frame's update runs before the picture is shown: <see cref="OnFrame"/> then still sees the
    /// time of the frame before (read it in <see cref="OnFrameShown"/>).
    /// </summary>
    public TimeSpan LastFrameWork { get; private set; }

    /// <summary>
    /// The part of <see cref="LastFrameWork"/> spent on input, the engine's updates and physics steps (under software GL,
    /// the next frame's, run while this one is shaded: see <see cref="Rendering.Graphics.OverlapsUpdate"/>).
    /// </summary>
    public TimeSpan LastFrameUpdate { get; private set; }

    /// <summary>Where the last drawn frame's busy time went (see <see cref="FrameParts"/>).</summary>
    public FrameParts LastFrameParts { get; private set; }

    /// <summary>
    /// For benchmarks: wait for GL to finish after the 3D scene and after the UI, so each part of
    /// <see cref="LastFrameParts"/> holds its own shading too (the frame takes longer).
    /// </summary>
    public bool FinishEachPart { get; set; }

    /// <summary>Whether the last whole frame was drawn (an unchanged frame is skipped).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>
    /// Whether the last whole frame drew its 3D view on a copy of what stood still since an earlier frame, shading
    /// only what moved (see <see cref="LastFrameWork"/>).
    /// </summary>
    public bool LastFrameFromStillWorld { get; private set; }

    /// <summary>Whether the window was opened with 4× multisampling (never under software GL).</summary>
    public bool Multisampling { get; private set; }

    /// <summary>The pixels of the last captured frame (row 0 at the top), for tests and tools.</summary>
    public Texture2D? LastCapture { get; private set; }

    /// <summary>Called once per frame after the engine frame and before drawing (tests drive input here).</summary>
    public event Action<WindowHost>? OnFrame;

    /// <summary>
    /// Called once per frame when it has been shown (or left undrawn), before the wait for the next: its
    /// <see cref="LastFrameWork"/>, <see cref="LastFrameUpdate"/> and <see cref="LastFrameParts"/> are then known.
    /// </summary>
    public event Action<WindowHost>? OnFrameShown;

    /// <summary>
    /// Where a point of the game's screen (pixels, y up from the bottom of the game area) is on the desktop
    /// (pixels, y down from the top), for tools that move the system pointer.
    /// </summary>
    public Vector2 DesktopPoint(Vector2 screen)
    {
        var window = Raylib.GetWindowPosition();
        return new Vector2(window.X + _area.X + screen.X, window.Y + _area.Y + _area.H - screen.Y);
    }

    /// <summary>Resizes and moves the open window as its owner would by dragging (tools and tests).</summary>
    public void SetWindow(int x, int y, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Resizes the open window, keeping its place.</summary>
    public void ResizeWindow(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Reads a PNG (or any image file the window library reads) into pixels, row 0 at the top.</summary>
    public static Texture2D ReadImage(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var texture = new Texture2D(image.Width, image.Height, Path.GetFileName(path));
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var i = (y * image.Width + x) * 4;
                    (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            }
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the next frame drawn to a PNG file.</summary>
    public void Screenshot(string path) => _captures.Add(Path.GetFullPath(path));

    /// <summary>
    /// Opens the window, loads <paramref name="firstScene"/> (when given) and runs until the window closes, the game
    /// quits or <paramref name="maxFrames"/> frames have run (0: no limit). The last frame is written to
    /// <paramref name="screenshotPath"/> when given. Returns the frames run.
    /// </summary>
    public long Run(string? firstScene = null, int maxFrames = 0, string? screenshotPath = null)
    {
        EngineRuntime.Reset(Options);
        // Without a display the window library does not fail cleanly: it takes the process down.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            if (string.IsNullOrEmpty(display))
            {
                EngineRuntime.Shutdown();
                throw new InvalidOperationException("Cannot open a window: there is no display (DISPLAY is not set).");
            }
            if (!XDisplayProbe.WaitForDisplay(display))
            {
                EngineRuntime.Shutdown();
                throw new InvalidOperationException($"Cannot open a window: the display {display} does not answer.");
            }
        }
        Application.IsHeadless = false;
        using var fonts = new WindowFonts();
        // The text faces are rasterised on worker threads while the window opens and the first scene is built.
        fonts.RasteriseAhead([UI.Font.Default, UI.Font.DefaultBold]);
        Rendering.Graphics.SoftwareRasterizer = SoftwareRendering();
        var antialiasing = !Rendering.Graphics.SoftwareRasterizer && (Window.ChooseAntialiasing?.Invoke() ?? Window.Antialiasing);
        Multisampling = antialiasing;
        var flags = (Window.Resizable ? ConfigFlags.ResizableWindow : 0) | (antialiasing ? ConfigFlags.Msaa4xHint : 0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var placementPath = Window.PlacementFile is { } file ? Path.Combine(Application.PersistentDataPath, file) : null;
        var placement = placementPath is null ? null : WindowPlacement.Load(placementPath);
        WindowLibraries.BeforeFirstWindow();
        var (width, height) = (placement?.Width ?? Options.Width, placement?.Height ?? Options.Height);
        if (!StartRetries.Until(() =>
            {
                Raylib.InitWindow(width, height, Window.Title);
                return Raylib.IsWindowReady();
            }, "The window did not open"))
        {
            Application.IsHeadless = true;
            EngineRuntime.Shutdown();
            throw new InvalidOperationException("Cannot open a window (is there a display?).");
        }
        WindowLibraries.AfterFirstWindow();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (placement is not null)
        {
            Place(placement);
        }
        using var gpu = new WindowGpu();
        using var audio = Window.Audio ? WindowAudio.TryOpen() : null;
        if (audio is not null)
        {
            AudioPlayer.Attach(audio);
        }
        var scene = new WindowSceneRenderer(gpu, Multisampling);
        var ui = new WindowUiRenderer(gpu, fonts);
        try
        {
            if (firstScene is not null)
            {
                SceneManager.LoadSceneImmediate(firstScene);
            }
            var frame = 0;
            // Under software GL the next frame's update runs while the rasteriser shades the frame just handed over
            // (see Graphics.OverlapsUpdate); its input was taken at the same moment either way.
            var ahead = false;
            var updateTime = TimeSpan.Zero;
            while (true)
            {
                if (!ahead)
                {
                    if (!Continues(frame, maxFrames))
                    {
                        break;
                    }
                    updateTime = Step(frame);
                    frame++;
                }
                ahead = false;
                var area = _area;
                var last = maxFrames > 0 && frame == maxFrames;
                // Without multisampling the UI of a screen with no 3D view is kept in a picture of its own, so a
                // small change (a pulse, a counter) redraws only its rectangle.
                var kept = !Multisampling;
                var change = Window.SkipUnchangedFrames ? _unchanged.Compare(area, kept) : FrameChange.Full;
                var capture = last || _captures.Count > 0 || ScreenCapture.HasPending;
                if (capture && change.Kind == FrameChangeKind.Same)
                {
                    change = _keptUi is null ? FrameChange.Full : FrameChange.Refresh;
                }
                else if (!capture && change.Kind == FrameChangeKind.Partial && _quiet.Elapsed > QuietAfter && _sinceDrawn.Elapsed < AmbientFrame)
                {
                    // Nobody is touching the game and only a small part moves on its own: a lower rate will do.
                    change = FrameChange.Same;
                }
                var drawn = false;
                if (change.Kind == FrameChangeKind.Same)
                {
                    (LastFrameDrawn, LastFrameFromStillWorld) = (false, false);
                    _unchanged.Skipped();
                    // The picture on screen is still right: only the window's events are taken.
                    Raylib.PollInputEvents();
                }
                else
                {
                    var overlap = Rendering.Graphics.OverlapsUpdate;
                    DrawFrame(gpu, scene, ui, area, change, last ? screenshotPath : null, show: !overlap);
                    // Taken before the next update changes what they look at.
                    LastFrameFromStillWorld = scene.LastStillMode == StillWorld.Mode.Reuse;
                    LastFrameDrawn = true;
                    if (Window.SkipUnchangedFrames)
                    {
                        _unchanged.Drawn(area, change, kept);
                    }
                    _sinceDrawn.Restart();
                    if (overlap)
                    {
                        // Handed over and started on: take the window's events and run the next update meanwhile.
                        GlQueue.Flush();
                        Raylib.PollInputEvents();
                        if (Continues(frame, maxFrames))
                        {
                            updateTime = Step(frame);
                            frame++;
                            ahead = true;
                        }
                        else
                        {
                            updateTime = TimeSpan.Zero;
                        }
                        Raylib.SwapScreenBuffer();
                        var p = _drawParts;
                        _drawParts = p with { Update = p.Update + updateTime, Show = _frameClock.Elapsed - p.Update - p.Scene - p.Ui - updateTime };
                    }
                    FramesDrawn++;
                    drawn = true;
                    if (FramesDrawn == 1)
                    {
                        FirstFrameAfter = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                        Log.Info($"First frame {FirstFrameAfter.TotalMilliseconds:0} ms after the process started.");
                    }
                }
                // Known once the frame is shown: an update run meanwhile still sees the times of the frame before.
                if (drawn)
                {
                    LastFrameParts = _drawParts;
                }
                LastFrameWork = _frameClock.Elapsed;
                LastFrameUpdate = updateTime;
                OnFrameShown?.Invoke(this);
                WaitForNextFrame();
            }
            return frame;
        }
        finally
        {
            if (placementPath is not null)
            {
                CurrentPlacement().Save(placementPath);
            }
            EngineRuntime.Shutdown();
            AudioPlayer.Detach();
            UiDrawList.Commands.Clear();
            if (_keptUi is { } keptUi)
            {
                Raylib.UnloadRenderTexture(keptUi);
                _keptUi = null;
            }
            fonts.Dispose();
            scene.Dispose();
            gpu.Dispose();
            Raylib.CloseWindow();
            Application.IsHeadless = true;
        }
    }

    private static bool Continues(int frame, int maxFrames) =>
        !Raylib.WindowShouldClose() && !EngineRuntime.QuitRequested && (maxFrames <= 0 || frame < maxFrames);

    /// <summary>One engine frame: the window's keys and size, input, updates and physics, then <see cref="OnFrame"/>. Returns how long it took.</summary>
    private TimeSpan Step(int frame)
    {
        var begun = _frameClock.Elapsed;
        UpdateFrameRate();
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullScreen();
        }
        var area = GameArea();
        _area = area;
        Screen.SetSize(area.W, area.H);
        if (FeedInput(area))
        {
            _quiet.Restart();
        }
        UpdatePause();
        // Measured here: a frame that is not drawn never reaches the library's own clock.
        var dt = frame == 0 ? 1f / Math.Max(1, _fps > 0 ? _fps : 60) : (float)_loopClock.Elapsed.TotalSeconds;
        _loopClock.Restart();
        EngineRuntime.Frame(dt);
        AudioPlayer.Update();
        var took = _frameClock.Elapsed - begun;
        OnFrame?.Invoke(this);
        return took;
    }

    private const int MinWidth = 120;
    private const int MinHeight = 200;

    /// <summary>True while the window covers the screen (F11 or Alt+Enter).</summary>
    public bool FullScreen => _fullScreen;

    /// <summary>Switches between the window and full screen, keeping the window's place for coming back.</summary>
    public void ToggleFullScreen()
    {
        if (!_fullScreen)
        {
            _windowed = CurrentPlacement();
        }
        Raylib.ToggleBorderlessWindowed();
        _fullScreen = !_fullScreen;
        if (!_fullScreen && _windowed is not null)
        {
            Place(_windowed with { FullScreen = false });
        }
    }

    /// <summary>The window's place now; in full screen, the place it came from.</summary>
    private WindowPlacement CurrentPlacement()
    {
        if (_fullScreen && _windowed is not null)
        {
            return _windowed with { FullScreen = true };
        }
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private void Place(WindowPlacement placement)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var fitted = placement.Fit(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), MinWidth, MinHeight);
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowPosition(fitted.X, fitted.Y);
        if (fitted.FullScreen && !_fullScreen)
        {
            ToggleFullScreen();
        }
    }

    private void DrawFrame(WindowGpu gpu, WindowSceneRenderer scene, WindowUiRenderer ui, (int X, int Y, int W, int H) area,
        FrameChange change, string? finalShot, bool show)
    {
        var begun = _frameClock.Elapsed;
        gpu.BeginFrame();
        Raylib.BeginDrawing();
        var bar = Window.BarColor;
        var (r, g, b, _) = bar.ToBytes();
        var keptUi = Window.SkipUnchangedFrames && !Multisampling && Camera.AllCameras.Count == 0;
        if (!keptUi || area.W != Raylib.GetRenderWidth() || area.H != Raylib.GetRenderHeight())
        {
            // The kept picture covers a game area that fills the window: nothing is left to clear.
            Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, (byte)255));
        }
        Rlgl.DrawRenderBatchActive();
        var windowHeight = Raylib.GetRenderHeight();
        // GL counts rows from the bottom of the window.
        var glY = windowHeight - area.Y - area.H;
        TimeSpan sceneDone = begun, uiDone = begun;
        try
        {
            if (keptUi)
            {
                DrawKeptUi(ui, area, glY, change, (r, g, b));
            }
            else
            {
                scene.Draw(area.X, glY, area.W, area.H, OpaqueBands.Find(UiDrawList.Commands, area.W, area.H));
                // A software rasteriser shades the scene while the UI is handed over.
                sceneDone = EndPart(Rendering.Graphics.FlushesScene);
                ui.Draw(UiDrawList.Commands, area.X, glY, area.W, area.H);
                uiDone = EndPart(false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            gpu.ReportOnce($"Drawing failed: {e}");
        }
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), windowHeight);
        var shots = new List<string>(_captures);
        _captures.Clear();
        shots.AddRange(ScreenCapture.TakePending());
        if (finalShot is not null)
        {
            shots.Add(Path.GetFullPath(finalShot));
        }
        if (shots.Count > 0)
        {
            Capture(shots);
        }
        if (show)
        {
            Raylib.EndDrawing();
        }
        else
        {
            // Shown later (SwapScreenBuffer); the library's own frame count and clock are not used.
            Rlgl.DrawRenderBatchActive();
        }
        _drawParts = new FrameParts(begun, sceneDone - begun, uiDone - sceneDone, _frameClock.Elapsed - uiDone);
    }

    private TimeSpan EndPart(bool flush)
    {
        if (FinishEachPart)
        {
            Rlgl.DrawRenderBatchActive();
            GlQueue.Finish();
        }
        else if (flush)
        {
            Rlgl.DrawRenderBatchActive();
            GlQueue.Flush();
        }
        return _frameClock.Elapsed;
    }

    /// <summary>
    /// Brings the kept UI picture up to date (whole, or only the changed rectangle) and copies it to the game area.
    /// </summary>
    private void DrawKeptUi(WindowUiRenderer ui, (int X, int Y, int W, int H) area, int glY, FrameChange change, (byte R, byte G, byte B) bar)
    {
        if (_keptUi is not { } kept || kept.Texture.Width != area.W || kept.Texture.Height != area.H)
        {
            if (_keptUi is { } old)
            {
                Raylib.UnloadRenderTexture(old);
            }
            kept = Raylib.LoadRenderTexture(area.W, area.H);
            Raylib.SetTextureFilter(kept.Texture, TextureFilter.Point);
            _keptUi = kept;
            change = FrameChange.Full;
        }
        if (change.Kind is FrameChangeKind.Full or FrameChangeKind.Partial)
        {
            Rlgl.EnableFramebuffer(kept.Id);
            Rlgl.Viewport(0, 0, area.W, area.H);
            Vector4? clip = change.Kind == FrameChangeKind.Partial ? change.Dirty : null;
            if (clip is { } d)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor((int)d.X, (int)d.Y, (int)d.Z, (int)d.W);
            }
            Rlgl.ClearColor(bar.R, bar.G, bar.B, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
            ui.Draw(UiDrawList.Commands, 0, 0, area.W, area.H, clip);
            Rlgl.DisableFramebuffer();
        }
        // One opaque quad, pixel for pixel; the picture's rows start at the bottom, as the area's y does.
        Rlgl.Viewport(area.X, glY, area.W, area.H);
        PixelSpace.Push(area.W, area.H);
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(kept.Texture.Id);
        PixelSpace.Quad(area.W, area.H);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        PixelSpace.Pop();
    }

    private unsafe void Capture(List<string> paths)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var t = new Texture2D(image.Width, image.Height, "screenshot");
            Marshal.Copy((nint)image.Data, t.Pixels, 0, t.Pixels.Length);
            t.Apply();
            LastCapture = t;
            foreach (var path in paths)
            {
                var ok = false;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    ok = Raylib.ExportImage(image, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Cannot write screenshot {path}: {e.Message}");
                }
                if (ok)
                {
                    Log.Info($"Screenshot written: {path}");
                }
                else
                {
                    Log.Warning($"Screenshot not written: {path}");
                }
                ScreenCapture.Report(path, ok);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// True when GL will be drawn by the processor (Mesa's software rasteriser): forced by LIBGL_ALWAYS_SOFTWARE, or
    /// on Linux without any render node. Multisampling then costs nearly twice the frame, so it is left off, and
    /// still surfaces get their light baked (see <see cref="Rendering.Graphics.BakesStaticLighting"/>).
    /// </summary>
    internal static bool SoftwareRendering()
    {
        var linux = OperatingSystem.IsLinux();
        var software = IsSoftware(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"), linux,
            linux && Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any());
        if (software)
        {
            Log.Info("Software GL: multisampling off, still surfaces baked.");
        }
        return software;
    }

    /// <summary>
    /// Whether GL is drawn by the processor, from the value of LIBGL_ALWAYS_SOFTWARE, the system and whether a GPU
    /// render node exists.
    /// </summary>
    /// <param name="alwaysSoftware">The value of LIBGL_ALWAYS_SOFTWARE, or null.</param>
    /// <param name="linux">Whether this is Linux (elsewhere the GL comes with a graphics driver).</param>
    /// <param name="renderNode">Whether /dev/dri holds a render node.</param>
    internal static bool IsSoftware(string? alwaysSoftware, bool linux, bool renderNode) =>
        alwaysSoftware is "1" or "true" || (linux && !renderNode);

    /// <summary>The letterboxed game area in window pixels (x, y from the top-left).</summary>
    private (int X, int Y, int W, int H) GameArea()
    {
        int ww = Math.Max(1, Raylib.GetRenderWidth()), wh = Math.Max(1, Raylib.GetRenderHeight());
        var aspect = (float)ww / wh;
        if (aspect > Window.MaxAspect)
        {
            var w = Math.Max(1, (int)MathF.Round(wh * Window.MaxAspect));
            return ((ww - w) / 2, 0, w, wh);
        }
        if (aspect < Window.MinAspect)
        {
            var h = Math.Max(1, (int)MathF.Round(ww / Window.MinAspect));
            return (0, (wh - h) / 2, ww, h);
        }
        return (0, 0, ww, wh);
    }

    /// <summary>Hands the window's input to the engine; true when the player did anything (moved, pressed, typed).</summary>
    private static bool FeedInput((int X, int Y, int W, int H) area)
    {
        var m = Raylib.GetMousePosition();
        var pointer = new Vector2(m.X - area.X, area.Y + area.H - m.Y);
        var buttonDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var active = buttonDown || pointer != _lastPointer;
        _lastPointer = pointer;
        Input.SetPointer(pointer, buttonDown);
        foreach (var (key, rl) in KeyMap)
        {
            var down = Raylib.IsKeyDown(rl) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter));
            if (key == Key.Enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
            {
                // Alt+Enter is the full-screen switch, not an Enter for the game.
                continue;
            }
            active |= down || Raylib.IsKeyPressed(rl);
            if (down && Raylib.IsKeyPressed(rl) && !Input.GetKey(key))
            {
                // A press and release inside one frame still counts.
                Input.SetKey(key, true);
            }
            else if (!down && Raylib.IsKeyPressed(rl))
            {
                Input.TapKey(key);
            }
            else
            {
                Input.SetKey(key, down);
            }
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0 and <= 0x10FFFF && c is < 0xD800 or > 0xDFFF)
            {
                active = true;
                foreach (var ch in char.ConvertFromUtf32(c))
                {
                    Input.TypeCharacter(ch);
                }
            }
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            Input.AddWheel(wheel);
            active = true;
        }
        return active;
    }

    private void UpdatePause()
    {
        var focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        // A window that never had focus (a display without a window manager) is not paused for it.
        Application.SetPaused(Raylib.IsWindowMinimized() || (_hadFocus && !focused));
    }

    private void UpdateFrameRate()
    {
        var fps = Application.TargetFrameRate;
        if (fps != _fps)
        {
            _fps = fps;
            // The host keeps the pace itself (WaitForNextFrame): the library's own wait spins a core.
            Raylib.SetTargetFPS(0);
        }
    }

    /// <summary>Sleeps away what is left of this frame at the target rate, spinning only for the last moment.</summary>
    private void WaitForNextFrame()
    {
        if (_fps <= 0)
        {
            _frameClock.Restart();
            return;
        }
        var frame = TimeSpan.FromSeconds(1.0 / _fps);
        var left = frame - _frameClock.Elapsed;
        if (left > SpinMargin)
        {
            PreciseSleep.For(left - SpinMargin);
        }
        while (_frameClock.Elapsed < frame)
        {
            Thread.Yield();
        }
        _frameClock.Restart();
    }
}
