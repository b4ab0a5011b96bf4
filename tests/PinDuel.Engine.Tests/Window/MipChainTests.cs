namespace PinDuel.Engine.Tests.Window;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 1, 2)]
    [InlineData(192, 112, 8)]
    [InlineData(256, 4096, 13)]
    public void A_chain_runs_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        var size = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            size += w * h * 2;
        }
        Assert.Equal(size, MipChain.Build(new byte[width * height * 2], width, height, 2).Length);
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_block_above_it_rounding_to_nearest()
    {
        // 4×2, two channels: the second channel is the first plus 100, so a mixed-up channel shows.
        byte[] top =
        [
            0, 100, 10, 110, 20, 120, 31, 131,
            2, 102, 12, 112, 22, 122, 30, 130,
        ];
        var chain = MipChain.Build(top, 4, 2, 2);
        Assert.Equal(top, chain[..16]);
        // (0+10+2+12)/4 = 6; (20+31+22+30)/4 = 25.75 → 26; then (6+26)/2 once the single row is taken twice.
        Assert.Equal(new byte[] { 6, 106, 26, 126 }, chain[16..20]);
        Assert.Equal(new byte[] { 16, 116 }, chain[20..22]);
        Assert.Equal(22, chain.Length);
    }

    [Fact]
    public void An_odd_side_drops_its_last_row_and_column_and_a_one_pixel_side_is_not_read_past()
    {
        // 3×3 → 1×1 from the top-left 2×2 block, as GL sizes levels (rounded down).
        byte[] odd = [4, 8, 200, 12, 16, 200, 200, 200, 200];
        Assert.Equal(new byte[] { 10 }, MipChain.Build(odd, 3, 3, 1)[9..]);
        // A 1×4 column halves along its length only.
        byte[] column = [0, 10, 20, 40];
        Assert.Equal(new byte[] { 0, 10, 20, 40, 5, 30, 18 }, MipChain.Build(column, 1, 4, 1));
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_image_are_refused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, 4));
}
