namespace Morvane.Engine;

/// <summary>
/// A picture to draw: a named region of a texture atlas. The descriptor carries no pixels; the
/// host fills each atlas once at start, so headless runs and tests use the same descriptors.
/// Pixel coordinates start at the atlas's top-left corner with y growing downward; the pivot is
/// normalised over the region with (0, 0) at its bottom-left and (1, 1) at its top-right.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string atlas, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(atlas);
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "must be a finite number greater than 0");
        Name = name;
        Atlas = atlas;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Stable key, unique among all sprites: the generator draws the picture by it.</summary>
    public string Name { get; }

    /// <summary>Name of the atlas texture that holds the region.</summary>
    public string Atlas { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size of the picture in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Whether the two regions share a pixel of the same atlas.</summary>
    public bool Overlaps(Sprite other) =>
        Atlas == other.Atlas
        && X < other.X + other.Width && other.X < X + Width
        && Y < other.Y + other.Height && other.Y < Y + Height;

    public override string ToString() => $"{Name} ({Atlas} {X},{Y} {Width}x{Height})";
}
