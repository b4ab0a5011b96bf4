namespace PinDuel.Engine;

/// <summary>
/// A texture's whole mipmap chain made on the processor, each level the 2×2 average of the one above, down to 1×1.
/// The GL driver can make the same levels, but a software renderer compiles a blit program for every pixel format
/// the first time it is asked (about 80 ms each), which a start-up cannot afford.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> × <paramref name="height"/> texture has down to 1×1.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size /= 2)
        {
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// The level <paramref name="pixels"/> (row after row, <paramref name="channels"/> bytes a pixel) followed by every
    /// smaller level in the order GL takes them: each half the size of the one before (rounded down, at least 1).
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        if (pixels.Length != width * height * channels)
        {
            throw new ArgumentException($"{pixels.Length} bytes do not make a {width}×{height} image of {channels} channels.", nameof(pixels));
        }
        var total = 0;
        for (int w = width, h = height, level = Levels(width, height); level > 0; level--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
        }
        var chain = new byte[total];
        pixels.CopyTo(chain);
        int sw = width, sh = height, source = 0, target = width * height * channels;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(chain.AsSpan(source, sw * sh * channels), sw, sh, chain.AsSpan(target, dw * dh * channels), dw, dh, channels);
            source = target;
            target += dw * dh * channels;
            (sw, sh) = (dw, dh);
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        var rowBytes = sw * channels;
        // A side of 1 has no pair to average with: its one row (or column) is taken twice.
        var right = sw > 1 ? channels : 0;
        var down = sh > 1 ? rowBytes : 0;
        var o = 0;
        for (var y = 0; y < dh; y++)
        {
            var i = 2 * y * rowBytes;
            for (var x = 0; x < dw; x++, i += 2 * channels)
            {
                for (var c = 0; c < channels; c++)
                {
                    var j = i + c;
                    dst[o++] = (byte)((src[j] + src[j + right] + src[j + down] + src[j + down + right] + 2) >> 2);
                }
            }
        }
    }
}
