using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Rendering;

public class TextureCacheTests
{
    [Fact]
    public void APaintedTextureIsLoadedBackOnTheNextStartAndADamagedFileIsPaintedAgain()
    {
        var folder = Directory.CreateTempSubdirectory("pinduel-texcache-").FullName;
        try
        {
            var paints = 0;
            Texture2D Paint()
            {
                paints++;
                var t = new Texture2D(4, 2, "grad") { Wrap = TextureWrap.Repeat, GenerateMipmaps = true, Bilinear = false };
                for (var x = 0; x < 4; x++)
                {
                    t.SetPixel(x, 1, new Color(x / 4f, 0.5f, 1f, 1f));
                }
                t.Apply();
                return t;
            }

            var first = TextureCache.GetOrPaint(folder, "grad", "k1", Paint);
            var second = TextureCache.GetOrPaint(folder, "grad", "k1", Paint);
            Assert.Equal(1, paints);
            Assert.Equal(first.Pixels, second.Pixels);
            Assert.Equal((TextureWrap.Repeat, true, false), (second.Wrap, second.GenerateMipmaps, second.Bilinear));

            // Another key is another texture; a damaged file is painted again and rewritten.
            TextureCache.GetOrPaint(folder, "grad", "k2", Paint);
            Assert.Equal(2, paints);
            foreach (var file in Directory.GetFiles(folder))
            {
                File.WriteAllBytes(file, [1, 2, 3]);
            }
            Assert.Equal(first.Pixels, TextureCache.GetOrPaint(folder, "grad", "k1", Paint).Pixels);
            Assert.Equal(3, paints);
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Painting_removes_the_pictures_an_earlier_build_left_and_nothing_else()
    {
        var folder = Directory.CreateTempSubdirectory("pinduel-texcache-").FullName;
        try
        {
            static Texture2D Paint() => new(2, 2, "dot");
            File.WriteAllBytes(Path.Combine(folder, "lane-wood-0123456789abcdef01234567.rgba"), [0]);
            File.WriteAllBytes(Path.Combine(folder, "lane-wood-deadbeef-0123456789abcdef01234567.rgba"), [0]);
            File.WriteAllBytes(Path.Combine(folder, "notes.txt"), [0]);

            TextureCache.GetOrPaint(folder, "dot", "a", Paint);
            var kept = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(2, kept.Count);
            Assert.StartsWith("dot-", kept[0], StringComparison.Ordinal);
            Assert.Equal("notes.txt", kept[1]);

            // A later paint in the same run keeps what this build wrote.
            TextureCache.GetOrPaint(folder, "dot", "b", Paint);
            Assert.Equal(2, Directory.GetFiles(folder, "*.rgba").Length);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
