using System.Globalization;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Device;

/// <summary>Key S saves the screen as a PNG in the folder above the data folder, named by the local date and time.</summary>
public sealed class ScreenShot : Component
{
    private bool _grab;

    /// <summary>Reads the screen: width, height and RGB rows from the top; null where nothing is drawn (headless).</summary>
    public static Func<(int Width, int Height, byte[] Rgb)?>? ReadScreen { get; set; }

    public bool Grab => _grab;

    /// <summary>The file a screenshot taken at that moment goes to.</summary>
    public static string FilePath(DateTime now) =>
        Path.GetFullPath(Application.DataPath + "/../screenshot_" + now.ToString("yyyy-MM-dd_HH-mm-ss-fff", CultureInfo.InvariantCulture) + ".png");

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.S))
        {
            _grab = true;
        }
    }

    protected override void LateUpdate()
    {
        if (!_grab)
        {
            return;
        }
        _grab = false;
        var path = FilePath(LocalClock.Now);
        if (ReadScreen is null)
        {
            // In a window the host writes the frame being drawn.
            ScreenCapture.CaptureScreenshot(path);
            return;
        }
        var shot = ReadScreen();
        if (shot is not { } s)
        {
            return;
        }
        try
        {
            File.WriteAllBytes(path, PngWriter.Encode(s.Width, s.Height, s.Rgb, 3));
            Log.Info("Screenshot: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Screenshot not written: " + e.Message);
        }
    }
}
