namespace PinDuel.Engine.Rendering;

/// <summary>Asks the window host to write the next drawn frame to a PNG file.</summary>
public static class ScreenCapture
{
    private static readonly List<string> Pending = [];

    /// <summary>Raised after a capture: the path and whether the file was written.</summary>
    public static event Action<string, bool>? OnCaptured;

    /// <summary>Queues a capture of the frame being drawn; false when there is no window to capture (headless).</summary>
    public static bool CaptureScreenshot(string path)
    {
        if (Application.IsHeadless)
        {
            Log.Info($"No window: screenshot {path} not taken.");
            OnCaptured?.Invoke(path, false);
            return false;
        }
        lock (Pending)
        {
            Pending.Add(Path.GetFullPath(path));
        }
        return true;
    }

    internal static bool HasPending => Pending.Count > 0;

    internal static List<string> TakePending()
    {
        lock (Pending)
        {
            var list = new List<string>(Pending);
            Pending.Clear();
            return list;
        }
    }

    internal static void Report(string path, bool written) => OnCaptured?.Invoke(path, written);
}
