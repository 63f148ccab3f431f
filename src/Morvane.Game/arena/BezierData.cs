namespace Morvane;

/// <summary>One recorded head position of a trail, with its tangent handle and chord length.</summary>
public struct BezierData
{
    /// <summary>Head position when the point was recorded.</summary>
    public Vector2 pos;

    /// <summary>Tangent handle: the control point after this one is pos + direct, the one before pos − direct.</summary>
    public Vector2 direct;

    /// <summary>Straight length of the piece from the previous point; 0 for the first point ever added.</summary>
    public float distance;

    public BezierData(Vector2 pos, Vector2 direct, float distance)
    {
        this.pos = pos;
        this.direct = direct;
        this.distance = distance;
    }
}
