using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Window;

/// <summary>The mipmap levels the window's textures are uploaded with, built on the CPU.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(1, 64, 1, 256)]
    [InlineData(64, 1, 1, 256)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(4, 2, 3, 32 + 8 + 4)]
    [InlineData(5, 3, 3, 60 + 8 + 4)]
    [InlineData(1024, 1024, 11, 5592404)]
    public void A_chain_halves_down_to_one_pixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.ByteCount(width, height, levels));
    }

    // Level 0 is premultiplied; the next level averages premultiplied texels, so a transparent texel adds no colour.
    [Fact]
    public void Levels_average_premultiplied_texels()
    {
        byte[] rgba =
        [
            200, 100, 0, 255, /**/ 255, 255, 255, 0,
            0, 0, 200, 255, /**/ 100, 50, 250, 51,
        ];
        var chain = new byte[MipChain.ByteCount(2, 2, 2)];
        MipChain.Build(rgba, 2, 2, 2, chain);
        Assert.Equal(new byte[] { 200, 100, 0, 255, 0, 0, 0, 0, 0, 0, 200, 255, 20, 10, 50, 51 }, chain[..16]);
        Assert.Equal(new byte[] { 55, 28, 63, 140 }, chain[16..20]);
    }

    // An odd side drops its last texel; a side of one pixel averages along the other side only.
    [Theory]
    [InlineData(3, 2, new byte[] { 10, 30, 90, 50, 70, 90 }, new byte[] { 40 })]
    [InlineData(4, 2, new byte[] { 0, 0, 8, 8, 4, 4, 12, 12 }, new byte[] { 2, 10, 6 })]
    [InlineData(2, 4, new byte[] { 0, 4, 8, 12, 16, 20, 24, 28 }, new byte[] { 6, 22, 14 })]
    public void Odd_and_thin_levels_average_what_lies_under_each_texel(int width, int height, byte[] grey, byte[] expected)
    {
        var rgba = grey.SelectMany(g => new[] { g, g, g, (byte)255 }).ToArray();
        var levels = MipChain.LevelCount(width, height);
        var chain = new byte[MipChain.ByteCount(width, height, levels)];
        MipChain.Build(rgba, width, height, levels, chain);
        var after = chain[(width * height * 4)..];
        Assert.Equal(expected, after.Where((_, i) => i % 4 == 0).ToArray());
    }
}
