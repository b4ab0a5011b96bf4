namespace PinDuel.Engine.Rendering;

public enum LineTextureMode
{
    /// <summary>The texture runs once along the whole line.</summary>
    Stretch,

    /// <summary>The texture repeats every <see cref="LineRenderer.TileLength"/> world units.</summary>
    Tile,
}
