using System.Runtime.InteropServices;

namespace PinDuel.Engine;

/// <summary>
/// Whether the X display named by DISPLAY takes connections. The window library crashes the process when it cannot
/// reach the display, so the host asks first, and waits a little for a display that is still starting
/// (<see cref="StartRetries"/>).
/// </summary>
internal static partial class XDisplayProbe
{
    /// <summary>True when the display answers (or cannot be asked: no X library, or not X); false when it never did.</summary>
    public static bool WaitForDisplay(string display) =>
        StartRetries.Until(() => Answers(display), $"The display {display} does not answer yet");

    private static bool Answers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return false;
            }
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);
}
