using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.App;

/// <summary>
/// Pictures the game paints in code, kept in the data folder's cache between runs of one build: a window's start
/// would otherwise paint them all again. Headless runs draw nothing and keep nothing.
/// </summary>
public static class PaintedTextures
{
    /// <param name="name">what the picture is (part of the file's name)</param>
    /// <param name="key">everything besides the code that shapes the picture</param>
    /// <param name="paint">paints it when the cache has no copy</param>
    public static Texture2D GetOrPaint(string name, string key, Func<Texture2D> paint) =>
        Application.IsHeadless ? paint() : TextureCache.GetOrPaint(Path.Combine(Application.PersistentDataPath, "cache"), name, key, paint);
}
