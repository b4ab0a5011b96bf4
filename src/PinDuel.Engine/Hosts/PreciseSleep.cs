using System.Runtime.InteropServices;

namespace PinDuel.Engine;

/// <summary>
/// Sleeps for a span finer than a millisecond where the system can (Linux): the runtime's own sleep counts whole
/// milliseconds, and a frame loop would otherwise spin away the rest of each frame.
/// </summary>
internal static partial class PreciseSleep
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static bool _native = OperatingSystem.IsLinux();

    /// <summary>Sleeps about <paramref name="span"/>; the wake-up may come a little late, never early by more than a millisecond.</summary>
    public static void For(TimeSpan span)
    {
        if (span <= TimeSpan.Zero)
        {
            return;
        }
        if (_native)
        {
            try
            {
                var ticks = span.Ticks;
                var request = new TimeSpec { Seconds = ticks / TimeSpan.TicksPerSecond, Nanoseconds = ticks % TimeSpan.TicksPerSecond * 100 };
                _ = NanoSleep(in request, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _native = false;
            }
        }
        Thread.Sleep(span);
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, IntPtr remaining);
}
