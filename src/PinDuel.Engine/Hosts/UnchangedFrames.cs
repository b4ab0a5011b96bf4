using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;

namespace PinDuel.Engine;

/// <summary>
/// Tells whether this frame would draw exactly what the last drawn one did: no camera renders, and the UI's draw list
/// is the same command for command, with no texture or material changed since.
/// </summary>
internal sealed class UnchangedFrames
{
    // A still screen is redrawn this often all the same (a window uncovered, a driver that lost the picture).
    private const int MaxSkipped = 15;

    private readonly List<UiDrawCommand> _last = [];
    private readonly List<(int Texture, int Material)> _versions = [];
    private (int X, int Y, int W, int H) _area;
    private int _skipped;

    /// <summary>True when the frame may be left undrawn; otherwise this frame is remembered as the last drawn.</summary>
    public bool Same((int X, int Y, int W, int H) area)
    {
        var commands = UiDrawList.Commands;
        var same = _skipped < MaxSkipped && area == _area && Camera.AllCameras.Count == 0 && commands.Count == _last.Count;
        for (var i = 0; same && i < commands.Count; i++)
        {
            var c = commands[i];
            same = c == _last[i] && Versions(c) == _versions[i];
        }
        if (same)
        {
            _skipped++;
            return true;
        }
        _skipped = 0;
        _area = area;
        _last.Clear();
        _last.AddRange(commands);
        _versions.Clear();
        foreach (var c in commands)
        {
            _versions.Add(Versions(c));
        }
        return false;
    }

    private static (int, int) Versions(UiDrawCommand c) => (c.Texture?.Version ?? 0, c.Material?.Version ?? 0);
}
