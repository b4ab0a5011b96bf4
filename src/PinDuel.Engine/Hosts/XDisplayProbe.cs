using System.Runtime.InteropServices;

namespace PinDuel.Engine;

/// <summary>
/// Whether the X display named by DISPLAY takes connections. The window library crashes the process when it cannot
/// reach the display, so the host asks first, and waits a little for a display that is still starting.
/// </summary>
internal static partial class XDisplayProbe
{
    // About 4 s in all: enough for a virtual display started alongside the game.
    private static readonly int[] RetryDelaysMs = [250, 500, 1000, 2000];

    /// <summary>True when the display answers (or cannot be asked: no X library, or not X); false when it never did.</summary>
    public static bool WaitForDisplay(string display)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                var connection = XOpenDisplay(display);
                if (connection != IntPtr.Zero)
                {
                    _ = XCloseDisplay(connection);
                    return true;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return true;
            }
            if (attempt == RetryDelaysMs.Length)
            {
                return false;
            }
            Log.Warning($"The display {display} does not answer yet (attempt {attempt + 1}); trying again in {RetryDelaysMs[attempt]} ms.");
            Thread.Sleep(RetryDelaysMs[attempt]);
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);
}
