using System.Numerics;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;

namespace PinDuel.Engine.Tests.Window;

public sealed class OpaqueBandsTests
{
    private const int W = 540;
    private const int H = 960;

    private static UiDrawCommand Quad(float x0, float y0, float x1, float y1, float alpha = 1f, Texture2D? texture = null) => new()
    {
        Kind = UiDrawKind.Quad,
        BottomLeft = new Vector2(x0, y0),
        BottomRight = new Vector2(x1, y0),
        TopRight = new Vector2(x1, y1),
        TopLeft = new Vector2(x0, y1),
        Color = new Color(0.1f, 0.1f, 0.2f, alpha),
        Texture = texture,
    };

    private static Texture2D Painted(byte alpha)
    {
        var t = new Texture2D(4, 4);
        t.Fill(new Color(1f, 1f, 1f, alpha / 255f));
        return t;
    }

    public static TheoryData<string, UiDrawCommand[], int, int> Cases => new()
    {
        { "an opaque top bar", [Quad(0, 726, W, H)], 0, 727 },
        { "a top bar of two stacked strips, and a bottom bar", [Quad(0, 800, W, H), Quad(-2, 700, W + 2, 810), Quad(0, 0, W, 90)], 89, 701 },
        { "a translucent bar", [Quad(0, 726, W, H, alpha: 0.9f)], 0, H },
        { "a bar short of the right edge", [Quad(0, 726, W - 10, H)], 0, H },
        { "a strip that does not reach the top", [Quad(0, 700, W, 900)], 0, H },
        { "a bar with an opaque texture", [Quad(0, 726, W, H, texture: Painted(255))], 0, 727 },
        { "a bar with a see-through texture", [Quad(0, 726, W, H, texture: Painted(200))], 0, H },
        { "a bar inside a clip", [new UiDrawCommand { Kind = UiDrawKind.PushClip, ClipRect = new Vector4(0, 0, W, H) }, Quad(0, 726, W, H), new UiDrawCommand { Kind = UiDrawKind.PopClip }], 0, H },
        { "bars meeting in the middle", [Quad(0, 400, W, H), Quad(0, 0, W, 500)], 0, H },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_rows_that_opaque_ui_covers_edge_to_edge_are_left_out_of_the_3d_view(string what, UiDrawCommand[] commands, int bottom, int top)
    {
        Assert.True((bottom, top) == OpaqueBands.Find(commands, W, H), what);
    }
}
