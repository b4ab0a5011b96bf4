using System.Runtime.InteropServices;

namespace PinDuel.Engine;

/// <summary>
/// GL's own flush and finish, which the window library does not expose. A software rasteriser shades nothing of what
/// it was handed until a flush; a finish waits until it has shaded all of it.
/// </summary>
internal static partial class GlQueue
{
    private static bool _missing = !OperatingSystem.IsLinux();

    /// <summary>Lets the driver start on what it holds, without waiting; false where GL's entry points cannot be reached.</summary>
    public static bool Flush() => Call(static () => GlFlush());

    /// <summary>Waits until the driver has done everything it was handed.</summary>
    public static bool Finish() => Call(static () => GlFinish());

    private static bool Call(Action call)
    {
        if (_missing)
        {
            return false;
        }
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
