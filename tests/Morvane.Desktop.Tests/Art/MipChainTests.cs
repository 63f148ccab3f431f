/*
 * Checks the chain of halved images built from an atlas: how many levels there are, where each
 * lies in the one shared byte buffer, and that each pixel averages those beneath it.
 */
namespace Morvane.Desktop.Tests.Art;

public class MipChainTests
{
    /// <summary>
    /// The longer side decides the count, halved and rounded down until it is 1: 5, 2, 1 makes
    /// three levels, and 3072 needs eleven halvings, so twelve.
    /// </summary>
    [Theory]
    [InlineData(640, 3072, 12)]
    [InlineData(256, 320, 9)]
    [InlineData(1, 1, 1)]
    [InlineData(5, 3, 3)]
    public void Levels_go_down_to_one_pixel(int width, int height, int levels)
    {
        var chain = MipChain.Build(new AtlasPixels("a", width, height));
        Assert.Equal(levels, chain.Levels);
        var (offset, w, h) = chain.Level(levels - 1);
        Assert.Equal((1, 1), (w, h));
        // The last level is one pixel of four bytes and ends the buffer exactly.
        Assert.Equal(chain.Bytes.Length, offset + 4);
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_pixels_it_covers()
    {
        // 4 x 2: left half red 200 / 100 in its two rows, right half clear; alpha follows red.
        var atlas = new AtlasPixels("a", 4, 2);
        void Set(int x, int y, byte value)
        {
            var i = (y * 4 + x) * 4;
            atlas.Pixels[i] = value;
            atlas.Pixels[i + 3] = value;
        }
        Set(0, 0, 200);
        Set(1, 0, 200);
        Set(0, 1, 100);
        Set(1, 1, 100);
        var chain = MipChain.Build(atlas);
        // Level 0 is the atlas itself, 4 x 2 pixels of 4 bytes.
        Assert.Equal(atlas.Pixels, chain.Bytes[..32]);
        var (one, w1, h1) = chain.Level(1);
        Assert.Equal((2, 1), (w1, h1));
        // Left pixel: (200 + 200 + 100 + 100) / 4 = 150.
        Assert.Equal(new byte[] { 150, 0, 0, 150, 0, 0, 0, 0 }, chain.Bytes[one..(one + 8)]);
        var (two, w2, h2) = chain.Level(2);
        Assert.Equal((1, 1), (w2, h2));
        // Only one row is left to halve, so two pixels are averaged: (150 + 0) / 2 = 75.
        Assert.Equal(new byte[] { 75, 0, 0, 75 }, chain.Bytes[two..(two + 4)]);
    }
}
