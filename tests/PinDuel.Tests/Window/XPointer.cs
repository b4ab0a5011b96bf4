using System.Numerics;
using System.Runtime.InteropServices;

namespace PinDuel.Tests.Window;

/// <summary>
/// A mouse driven through the X server's test extension: the events reach the game's window the way a person's
/// mouse does (through the display server and the window's event queue), so the whole input path is exercised.
/// </summary>
internal sealed class XPointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private readonly IntPtr _display;

    private XPointer(IntPtr display) => _display = display;

    /// <summary>Why no pointer can be made here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "No DISPLAY: window tests need a display (scripts/test.sh starts Xvfb).";
        }
        if (!NativeLibrary.TryLoad(Xtst, out var handle))
        {
            return "No libXtst.so.6: the synthetic mouse needs the X test extension's client library (apt-get install libxtst6).";
        }
        NativeLibrary.Free(handle);
        return null;
    }

    public static XPointer Open()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("Cannot open the X display.");
        }
        if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
        {
            _ = XCloseDisplay(display);
            throw new InvalidOperationException("The X server has no test extension.");
        }
        // A test that failed while pressing leaves the server's button down; every test starts with it up.
        _ = XTestFakeButtonEvent(display, 1, 0, 0);
        _ = XSync(display, 0);
        return new XPointer(display);
    }

    /// <summary>Moves the pointer to a point on the screen (pixels from the top-left of the root window).</summary>
    public void MoveTo(Vector2 root)
    {
        _ = XTestFakeMotionEvent(_display, -1, (int)MathF.Round(root.X), (int)MathF.Round(root.Y), 0);
        _ = XSync(_display, 0);
    }

    public void Press() => Button(true);

    public void Release() => Button(false);

    /// <summary>Types letters, digits and spaces on the keyboard, with shift for capitals.</summary>
    public void Type(string text)
    {
        var shift = XKeysymToKeycode(_display, XStringToKeysym("Shift_L"));
        foreach (var c in text)
        {
            var name = c == ' ' ? "space" : char.ToLowerInvariant(c).ToString();
            var code = XKeysymToKeycode(_display, XStringToKeysym(name));
            var upper = char.IsUpper(c);
            if (upper)
            {
                _ = XTestFakeKeyEvent(_display, shift, 1, 0);
            }
            _ = XTestFakeKeyEvent(_display, code, 1, 0);
            _ = XTestFakeKeyEvent(_display, code, 0, 0);
            if (upper)
            {
                _ = XTestFakeKeyEvent(_display, shift, 0, 0);
            }
            _ = XSync(_display, 0);
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    private void Button(bool down)
    {
        _ = XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        _ = XSync(_display, 0);
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(Xtst)]
    private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport(Xtst)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nuint XStringToKeysym([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(X11)]
    private static extern uint XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport(Xtst)]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
