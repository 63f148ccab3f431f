namespace Morvane.Desktop;

/// <summary>The pixels of one atlas: RGBA bytes premultiplied by alpha, rows from the top.</summary>
internal sealed class AtlasPixels
{
    public AtlasPixels(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>The premultiplied colour at (x, y) as 0..1 channels.</summary>
    public Vector4 At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
    }

    /// <summary>A two-colour checker: what an atlas nobody painted looks like.</summary>
    public static AtlasPixels Checker(string name, int size)
    {
        var atlas = new AtlasPixels(name, size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var on = (x / 8 + y / 8) % 2 == 0;
                var i = (y * size + x) * 4;
                atlas.Pixels[i] = on ? (byte)255 : (byte)40;
                atlas.Pixels[i + 1] = on ? (byte)0 : (byte)40;
                atlas.Pixels[i + 2] = on ? (byte)255 : (byte)40;
                atlas.Pixels[i + 3] = 255;
            }
        }
        return atlas;
    }
}
