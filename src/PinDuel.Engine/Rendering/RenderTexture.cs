namespace PinDuel.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen. Show <see cref="Texture"/> in a raw image or on a
/// material; the window host keeps the GPU copy, headless runs keep only the size (the pixels stay blank).
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render-texture")
    {
        Texture = new Texture2D(width, height, name) { RenderTarget = this };
    }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>The texture that shows what was drawn (its stored pixels are not updated).</summary>
    public Texture2D Texture { get; }
}
