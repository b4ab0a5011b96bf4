using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace PinDuel.Startup.Benchmarks;

/// <summary>The anchor for the game's first frame: a window of the game's size, cleared and shown once.</summary>
public static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window");
            return 69;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawText("bare", 20, 20, 40, Color.White);
        Raylib.EndDrawing();
        var after = DateTime.Now - Process.GetCurrentProcess().StartTime;
        // The same words and clock as the game's own log line, so both are read the same way.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame {after.TotalMilliseconds:0} ms after the process started."));
        Raylib.CloseWindow();
        return 0;
    }
}
