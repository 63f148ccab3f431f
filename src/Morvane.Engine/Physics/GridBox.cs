namespace Morvane.Engine;

/// <summary>The bounds a grid entry's collider had when it was filed, kept beside the entry.</summary>
internal struct GridBox
{
    public float minX;
    public float minY;
    public float maxX;
    public float maxY;

    public GridBox(Vector2 min, Vector2 max)
    {
        minX = min.X;
        minY = min.Y;
        maxX = max.X;
        maxY = max.Y;
    }
}
