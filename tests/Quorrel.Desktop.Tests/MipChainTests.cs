using Quorrel.Desktop.UI;

namespace Quorrel.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(4, 64, 7, (256 + 64 + 16 + 8 + 4 + 2 + 1) * 4)] // a thin strip keeps one column once the width runs out
    [InlineData(106, 106, 7, (106 * 106 + 53 * 53 + 26 * 26 + 13 * 13 + 6 * 6 + 3 * 3 + 1) * 4)]
    public void A_chain_runs_down_to_one_pixel_halving_each_side(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        Assert.Equal(bytes, MipChain.TotalBytes(w, h));
    }

    [Fact]
    public void Even_sizes_average_each_two_by_two_block_and_level_zero_is_the_picture()
    {
        // 2x2 RGBA: opaque red, transparent, white, black.
        byte[] rgba = [255, 0, 0, 255, 0, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 255];
        var chain = new byte[MipChain.TotalBytes(2, 2)];
        MipChain.Build(rgba, 2, 2, chain);
        Assert.Equal(rgba, chain[..16]);
        Assert.Equal(new byte[] { 128, 64, 64, 191 }, chain[16..]);
    }

    [Fact]
    public void An_odd_size_samples_between_pixels_and_stays_within_the_picture()
    {
        // 3x1 grey ramp 0, 90, 180 -> one pixel sampled at the centre: 90. Then 1x1 needs no more levels.
        byte[] rgba = [0, 0, 0, 255, 90, 90, 90, 255, 180, 180, 180, 255];
        var chain = new byte[MipChain.TotalBytes(3, 1)];
        MipChain.Build(rgba, 3, 1, chain);
        Assert.Equal(new byte[] { 90, 90, 90, 255 }, chain[12..]);
    }

    [Fact]
    public void Wrong_sizes_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[12], 2, 2, new byte[64]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2, new byte[16]));
    }
}
