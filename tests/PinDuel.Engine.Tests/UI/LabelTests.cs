using System.Numerics;
using PinDuel.Engine.UI;

namespace PinDuel.Engine.Tests.UI;

public class LabelTests
{
    [Fact]
    public void MetricsComeFromTheShippedFont()
    {
        using var host = UiTestKit.Host();
        var font = Font.Default;
        Assert.True(font.IsLoaded);
        Assert.True(Font.DefaultBold.IsLoaded);
        Assert.True(font.Advance('W', 20) > font.Advance('i', 20) * 2);
        Assert.True(font.Advance('M', 20) < Font.DefaultBold.Advance('M', 20));
        // A size is the height from descent to ascent.
        Assert.Equal(20f, font.Ascent(20) - font.Descent(20), 3);
        Assert.True(font.Descent(20) < 0 && font.Ascent(20) > 0);
        Assert.True(font.HasGlyph('Ж') && font.HasGlyph('é'));
        Assert.True(font.Kerning('A', 'V', 20) < 0);
        Assert.Equal(0f, font.Kerning('o', 'o', 20));
    }

    [Fact]
    public void UnreadableFontFilesFallBackToRoughMetrics()
    {
        using var host = UiTestKit.Host();
        var path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, [0, 1, 0, 0, 0, 9, 1, 2, 3]);
        try
        {
            var broken = new Font(path);
            Assert.False(broken.IsLoaded);
            Assert.True(broken.Advance('a', 10) > 0);
            Assert.False(new Font(path + ".missing").IsLoaded);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Top)]
    public void AlignmentPlacesTheTextInsideItsRectangle(HorizontalAlign align, VerticalAlign vertical)
    {
        using var host = UiTestKit.Host();
        var label = MakeLabel("Hello", 200, 100, 20);
        label.Align = align;
        label.VerticalAlign = vertical;
        var rect = label.RectTransform.Rect;
        var bounds = label.TextBounds;
        var width = label.PreferredWidth;
        Assert.InRange(width, 30, 80);

        var expectedLeft = align switch
        {
            HorizontalAlign.Left => rect.X,
            HorizontalAlign.Center => rect.Center.X - width / 2,
            _ => rect.XMax - width,
        };
        Assert.Equal(expectedLeft, label.CharacterQuads[0].BottomLeft.X, 3);
        Assert.Equal(expectedLeft + width, label.CharacterQuads[^1].BottomRight.X, 3);
        var lineTop = label.CharacterQuads[0].TopLeft.Y;
        var lineBottom = label.CharacterQuads[0].BottomLeft.Y;
        Assert.Equal(20f, lineTop - lineBottom, 3);
        var expectedTop = vertical switch
        {
            VerticalAlign.Top => rect.YMax,
            VerticalAlign.Middle => rect.Center.Y + 10,
            _ => rect.Y + 20,
        };
        Assert.Equal(expectedTop, lineTop, 3);
        Assert.True(bounds.Width <= width + 1e-3f);
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndInsideWordsTooLongForALine()
    {
        using var host = UiTestKit.Host();
        var font = Font.Default;
        var word = font.Advance('a', 20) * 3;
        var label = MakeLabel("aaa aaa aaa", word + font.Advance(' ', 20) * 0.5f, 200, 20);
        Assert.Equal(3, label.LineCount);
        var lines = label.CharacterQuads.Where(q => q.IsVisible).GroupBy(q => q.Line).ToList();
        Assert.All(lines, l => Assert.Equal(3, l.Count()));
        Assert.All(lines, l => Assert.Equal(label.RectTransform.Rect.X, l.First().BottomLeft.X, 3));
        Assert.True(lines[1].First().Baseline < lines[0].First().Baseline - 19.9f);

        label.Text = "aaaaaaa";
        Assert.Equal(3, label.LineCount);
        Assert.Equal([3, 3, 1], label.CharacterQuads.GroupBy(q => q.Line).Select(g => g.Count()));

        label.WordWrap = false;
        Assert.Equal(1, label.LineCount);
        label.Text = "one\ntwo";
        Assert.Equal(2, label.LineCount);
        Assert.Equal(40f, label.PreferredHeight, 3);
    }

    [Fact]
    public void RichTagsColourSizeAndEmboldenTheGlyphsDrawn()
    {
        using var host = UiTestKit.Host(720, 1280);
        var label = MakeLabel("a<color=#FF0000>b<size=40>c</size></color><b>d</b><colour=x>e", 300, 100, 20);
        label.Color = new Color(0, 0, 1, 0.5f);
        host.RunFrame();

        var glyphs = UiTestKit.Glyphs();
        Assert.Equal("abcd<colour=x>e", UiTestKit.GlyphText(glyphs));
        Assert.Equal(new Color(0, 0, 1, 0.5f), glyphs[0].Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), glyphs[1].Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), glyphs[2].Color);
        Assert.Equal(new Color(0, 0, 1, 0.5f), glyphs[3].Color);
        // Pixel size is the font size times the canvas scale (2 here).
        Assert.Equal(40f, glyphs[0].FontPixelSize, 3);
        Assert.Equal(80f, glyphs[2].FontPixelSize, 3);
        Assert.Equal(80f, glyphs[2].TopLeft.Y - glyphs[2].BottomLeft.Y, 2);
        Assert.Same(Font.DefaultBold, glyphs[3].Font);
        Assert.Equal(Font.Default.Path, glyphs[0].Font!.Path);
        // Cells follow each other along the baseline.
        Assert.Equal(glyphs[0].BottomRight.X, glyphs[1].BottomLeft.X, 2);

        label.RichText = false;
        host.RunFrame();
        Assert.StartsWith("a<color=#FF0000>b", UiTestKit.GlyphText(UiTestKit.Glyphs()));
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFits()
    {
        using var host = UiTestKit.Host();
        var label = MakeLabel("A rather long line of text", 100, 30, 30);
        label.BestFit = true;
        label.MinFontSize = 4;
        var size = label.EffectiveFontSize;
        Assert.True(size < 30 && size >= 4, $"size {size}");
        Assert.True(label.PreferredHeight <= 30 + 1e-3f);
        Assert.All(label.CharacterQuads.Where(q => q.IsVisible), q => Assert.InRange(q.BottomRight.X, -50.01f, 50.01f));
        label.Text = "A";
        Assert.Equal(30f, label.EffectiveFontSize);
    }

    [Fact]
    public void EffectsOnCharacterQuadsShowUntilTheNextLayout()
    {
        using var host = UiTestKit.Host(360, 640);
        var label = MakeLabel("ab", 200, 50, 20);
        var populated = 0;
        label.OnPopulateCharacters += quads =>
        {
            populated++;
            quads[0].Offset(new Vector2(0, 10));
        };
        host.RunFrame();
        Assert.Equal(1, populated);
        var first = UiTestKit.Glyphs()[0];
        var version = label.Version;

        label.CharacterQuads[1].Color = Color.Green;
        label.CharacterQuads[1].Offset(new Vector2(0, 5));
        label.Color = Color.White; // colours do not lay out again
        host.RunFrames(2);
        var glyphs = UiTestKit.Glyphs();
        Assert.Equal(first, glyphs[0]);
        Assert.Equal(Color.Green, glyphs[1].Color);
        Assert.Equal(version, label.Version);
        Assert.Equal(1, populated);

        label.ForceMeshUpdate();
        host.RunFrame();
        Assert.Equal(2, populated);
        Assert.Equal(Color.White, UiTestKit.Glyphs()[1].Color);
        Assert.Equal(first.BottomLeft.Y - 10, UiTestKit.Glyphs()[1].BottomLeft.Y, 3);

        label.RectTransform.SizeDelta = new Vector2(300, 50);
        host.RunFrame();
        Assert.Equal(3, populated);
    }

    private static Label MakeLabel(string text, float width, float height, float size)
    {
        var canvas = Ui.Canvas();
        var label = Ui.Label("label", canvas.Transform, text, size);
        label.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        label.RectTransform.SizeDelta = new Vector2(width, height);
        label.RectTransform.AnchoredPosition = Vector2.Zero;
        label.Align = HorizontalAlign.Left;
        label.VerticalAlign = VerticalAlign.Top;
        return label;
    }
}
