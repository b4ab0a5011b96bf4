using System.Numerics;
using PinDuel.Engine.UI;

namespace PinDuel.Engine.Tests.UI;

/// <summary>A headless host pointed at the repository's data folder, and pointer gestures for UI tests.</summary>
internal static class UiTestKit
{
    private static readonly Lazy<string> Data = new(FindData);

    public static string DataDir => Data.Value;

    public static HeadlessHost Host(int width = 540, int height = 960) =>
        new(new HostOptions { DataPath = DataDir, Width = width, Height = height, PersistentDataPath = Path.Combine(Path.GetTempPath(), "pinduel-ui-tests") });

    /// <summary>Presses at a point, holds one frame, releases at another (the same point by default).</summary>
    public static void Tap(HeadlessHost host, Vector2 at, Vector2? releaseAt = null)
    {
        Input.SetPointer(at, true);
        host.RunFrame();
        Input.SetPointer(releaseAt ?? at, true);
        host.RunFrame();
        Input.SetPointer(releaseAt ?? at, false);
        host.RunFrame();
    }

    /// <summary>Presses at a point and moves in steps, one frame each, then releases where it ended.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 step, int steps, bool release = true)
    {
        var p = from;
        Input.SetPointer(p, true);
        host.RunFrame();
        for (var i = 0; i < steps; i++)
        {
            p += step;
            Input.SetPointer(p, true);
            host.RunFrame();
        }
        if (release)
        {
            Input.SetPointer(p, false);
            host.RunFrame();
        }
    }

    public static Vector2 ScreenCentre(RectTransform rt) => rt.ScreenCorners.Center;

    public static List<UiDrawCommand> Glyphs() => UiDrawList.Commands.Where(c => c.Kind == UiDrawKind.Glyph).ToList();

    public static string GlyphText(IEnumerable<UiDrawCommand> glyphs) => string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));

    private static string FindData()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data");
            if (File.Exists(Path.Combine(candidate, "fonts", "DejaVuSans.ttf")))
            {
                return candidate;
            }
        }
        throw new InvalidOperationException("The repository's data/fonts folder was not found above the test binaries.");
    }
}
