namespace PinDuel.Engine.UI;

/// <summary>A TrueType font shipped in the data folder. The window host rasterises it; layout reads its metrics.</summary>
public sealed class Font
{
    public Font(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }
}
