namespace Morvane.Desktop;

/// <summary>
/// An atlas with every smaller level below it, as one block of bytes in the order the graphics
/// upload wants them: the full picture, then each half-sized level down to one pixel. Made on
/// the CPU so the window thread only uploads (asking a software renderer to make the levels
/// costs a start about a fifth of a second). Each pixel of a level is the mean of the up to four
/// pixels it covers; averaging premultiplied colours is what keeps edges free of dark fringes.
/// </summary>
internal sealed class MipChain
{
    private MipChain(int width, int height, int levels, byte[] bytes)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Bytes = bytes;
    }

    public int Width { get; }

    public int Height { get; }

    public int Levels { get; }

    public byte[] Bytes { get; }

    /// <summary>The number of levels down to one pixel: 1 + floor(log2(larger side)).</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>The byte offset of <paramref name="level"/> and its size.</summary>
    public (int Offset, int Width, int Height) Level(int level)
    {
        var offset = 0;
        int w = Width, h = Height;
        for (var i = 0; i < level; i++)
        {
            offset += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return (offset, w, h);
    }

    public static MipChain Build(AtlasPixels atlas)
    {
        var levels = LevelCount(atlas.Width, atlas.Height);
        var total = 0L;
        int w = atlas.Width, h = atlas.Height;
        for (var i = 0; i < levels; i++)
        {
            total += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var bytes = new byte[total];
        atlas.Pixels.CopyTo(bytes, 0);
        var chain = new MipChain(atlas.Width, atlas.Height, levels, bytes);
        for (var i = 1; i < levels; i++)
            Halve(bytes, chain.Level(i - 1), chain.Level(i));
        return chain;
    }

    private static void Halve(byte[] bytes, (int Offset, int Width, int Height) from, (int Offset, int Width, int Height) to)
    {
        for (var y = 0; y < to.Height; y++)
        {
            // A side of one pixel stays one pixel: both taps land on it.
            var y0 = Math.Min(2 * y, from.Height - 1);
            var y1 = Math.Min(2 * y + 1, from.Height - 1);
            for (var x = 0; x < to.Width; x++)
            {
                var x0 = Math.Min(2 * x, from.Width - 1);
                var x1 = Math.Min(2 * x + 1, from.Width - 1);
                var a = from.Offset + (y0 * from.Width + x0) * 4;
                var b = from.Offset + (y0 * from.Width + x1) * 4;
                var c = from.Offset + (y1 * from.Width + x0) * 4;
                var d = from.Offset + (y1 * from.Width + x1) * 4;
                var o = to.Offset + (y * to.Width + x) * 4;
                for (var k = 0; k < 4; k++)
                    bytes[o + k] = (byte)((bytes[a + k] + bytes[b + k] + bytes[c + k] + bytes[d + k] + 2) / 4);
            }
        }
    }
}
