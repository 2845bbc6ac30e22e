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

    [Theory]
    [InlineData(new byte[] { 255, 255, 255, 0, 255, 255, 255, 128 }, 1)] // white with coverage: alpha alone
    [InlineData(new byte[] { 255, 255, 255, 255, 0, 0, 0, 0 }, 2)] // a transparent black pixel still blends black into the edge
    [InlineData(new byte[] { 40, 40, 40, 255, 200, 200, 200, 10 }, 2)]
    [InlineData(new byte[] { 255, 255, 255, 255, 255, 254, 255, 255 }, 4)] // one tinted pixel keeps the colour
    public void A_picture_keeps_only_the_channels_its_pixels_differ_in(byte[] rgba, int channels) =>
        Assert.Equal(channels, MipChain.ChannelsNeeded(rgba));

    [Fact]
    public void Packing_keeps_every_level_of_the_chain_in_the_channels_kept()
    {
        // 2x2 grey: its 1x1 level is part of the chain too.
        byte[] rgba = [0, 0, 0, 255, 100, 100, 100, 50, 200, 200, 200, 0, 255, 255, 255, 255];
        var chain = new byte[MipChain.TotalBytes(2, 2)];
        MipChain.Build(rgba, 2, 2, chain);
        var full = (byte[])chain.Clone();
        Assert.Equal(10, MipChain.Pack(chain, 5, 2));
        for (int i = 0; i < 5; i++) Assert.Equal((full[i * 4], full[i * 4 + 3]), (chain[i * 2], chain[i * 2 + 1]));

        var white = new byte[MipChain.TotalBytes(2, 2)];
        MipChain.Build([255, 255, 255, 0, 255, 255, 255, 80, 255, 255, 255, 160, 255, 255, 255, 255], 2, 2, white);
        Assert.Equal(5, MipChain.Pack(white, 5, 1));
        Assert.Equal(new byte[] { 0, 80, 160, 255, 124 }, white[..5]);
        Assert.Equal(20, MipChain.Pack(white, 5, 4));
    }
}
