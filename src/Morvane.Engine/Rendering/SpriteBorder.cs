namespace Morvane.Engine;

/// <summary>
/// The fixed edges of a nine-slice picture, in pixels from each side of its region: the corners
/// keep their size and the edges and middle stretch.
/// </summary>
public readonly record struct SpriteBorder(int left, int bottom, int right, int top)
{
    public bool isEmpty => left == 0 && bottom == 0 && right == 0 && top == 0;

    public static SpriteBorder Uniform(int pixels) => new(pixels, pixels, pixels, pixels);
}
