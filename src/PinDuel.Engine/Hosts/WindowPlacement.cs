using System.Text.Json;
using System.Text.Json.Serialization;

namespace PinDuel.Engine;

/// <summary>Where the window was and how big, kept between runs. A missing or damaged file gives nothing.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var p = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            return p is { Width: > 0, Height: > 0 } ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"Window placement not read ({path}): {e.Message}");
            return null;
        }
    }

    public void Save(string path)
    {
        try
        {
            ReplacedFile.Write(path, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window placement not written ({path}): {e.Message}");
        }
    }

    /// <summary>This placement kept within a screen of the given size, at least <paramref name="minWidth"/> × <paramref name="minHeight"/>.</summary>
    public WindowPlacement Fit(int screenWidth, int screenHeight, int minWidth, int minHeight)
    {
        var w = Math.Clamp(Width, minWidth, Math.Max(minWidth, screenWidth));
        var h = Math.Clamp(Height, minHeight, Math.Max(minHeight, screenHeight));
        // At least a corner of the title bar stays on the screen, so the window can be dragged back.
        var x = Math.Clamp(X, -w + 80, Math.Max(0, screenWidth - 80));
        var y = Math.Clamp(Y, 0, Math.Max(0, screenHeight - 40));
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}
