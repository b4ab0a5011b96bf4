using Raylib_cs;

namespace PinDuel.Engine;

/// <summary>Drawing in the bound viewport's pixels (origin at its bottom left) through the library's batch.</summary>
internal static class PixelSpace
{
    /// <summary>Projects the viewport's pixels, <paramref name="width"/> × <paramref name="height"/>, until <see cref="Pop"/>.</summary>
    public static void Push(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
    }

    public static void Pop()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
    }

    /// <summary>A white quad over all of it, its texture's rows from the bottom as the pixels' are: pixel for pixel.</summary>
    public static void Quad(int width, int height)
    {
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(width, 0);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, height);
        Rlgl.End();
    }
}
