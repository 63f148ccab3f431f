namespace Morvane.Engine;

/// <summary>
/// Lays named pictures out in one atlas, row after row from the top-left, with a transparent gap
/// between them so filtering never mixes neighbours, and adds each to the <see cref="SpriteCatalog"/>.
/// The same calls in the same order give the same layout, with or without a host that draws.
/// </summary>
public sealed class SpriteSheetBuilder
{
    public const int Gap = 2;

    private readonly string atlas;
    private readonly int width;
    private readonly float pixelsPerUnit;
    private int cursorX;
    private int cursorY;
    private int rowHeight;

    public SpriteSheetBuilder(string atlas, int width, float pixelsPerUnit)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(atlas);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        this.atlas = atlas;
        this.width = width;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Height in pixels used so far (the atlas's height once every picture is added).</summary>
    public int Height => cursorY + rowHeight;

    /// <summary>Places a picture of <paramref name="pixelWidth"/> by <paramref name="pixelHeight"/> and catalogues it.</summary>
    public Sprite Add(string name, int pixelWidth, int pixelHeight, Vector2? pivot = null, SpriteBorder border = default)
    {
        if (pixelWidth > width)
            throw new ArgumentOutOfRangeException(nameof(pixelWidth), pixelWidth, $"wider than the {width}-pixel atlas '{atlas}'");
        if (cursorX > 0 && cursorX + pixelWidth > width)
        {
            cursorY += rowHeight + Gap;
            cursorX = 0;
            rowHeight = 0;
        }
        var sprite = new Sprite(name, atlas, cursorX, cursorY, pixelWidth, pixelHeight, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);
        SpriteCatalog.Add(sprite, border);
        cursorX += pixelWidth + Gap;
        rowHeight = Math.Max(rowHeight, pixelHeight);
        return sprite;
    }
}
