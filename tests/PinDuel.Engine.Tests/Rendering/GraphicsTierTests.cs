using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Rendering;

/// <summary>
/// When GL counts as drawn by the processor, and so when still surfaces get their light baked, merged and culled
/// (never on a graphics card unless forced).
/// </summary>
public sealed class GraphicsTierTests
{
    [Theory]
    // LIBGL_ALWAYS_SOFTWARE, Linux, a render node in /dev/dri, the forced setting → software GL, baked
    [InlineData(null, true, false, null, true, true)] // a Linux box without a GPU (Xvfb, CI)
    [InlineData(null, true, true, null, false, false)] // a Linux desktop with a GPU
    [InlineData("1", true, true, null, true, true)] // forced by Mesa's own switch
    [InlineData("true", false, false, null, true, true)]
    [InlineData("0", true, true, null, false, false)]
    [InlineData(null, false, false, null, false, false)] // Windows and macOS: the GL comes with a driver
    [InlineData(null, true, false, false, true, false)] // the setting wins both ways
    [InlineData(null, true, true, true, false, true)]
    public void Software_GL_bakes_still_surfaces_unless_told_otherwise(string? alwaysSoftware, bool linux, bool renderNode, bool? forced,
        bool software, bool bakes)
    {
        var (was, wasForced) = (Graphics.SoftwareRasterizer, Graphics.BakeStaticLighting);
        try
        {
            Graphics.SoftwareRasterizer = WindowHost.IsSoftware(alwaysSoftware, linux, renderNode);
            Graphics.BakeStaticLighting = forced;
            Assert.Equal((software, bakes, bakes, bakes),
                (Graphics.SoftwareRasterizer, Graphics.BakesStaticLighting, Graphics.MergesStaticLighting, Graphics.CullsOutOfView));
        }
        finally
        {
            (Graphics.SoftwareRasterizer, Graphics.BakeStaticLighting) = (was, wasForced);
        }
    }
}
