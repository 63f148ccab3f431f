namespace Morvane.Engine;

/// <summary>2D vector helpers the arena code uses on System.Numerics vectors.</summary>
public static class VectorExtensions
{
    // Shorter vectors have no usable direction; dividing by their length would blow up noise.
    private const float MinNormalizeLength = 1e-5f;

    /// <summary>The unit vector along v, or the zero vector when v is (almost) zero.</summary>
    public static Vector2 Normalized(this Vector2 v)
    {
        var length = v.Length();
        return length > MinNormalizeLength ? v / length : Vector2.Zero;
    }

    /// <summary>The unit vector along v, or the zero vector when v is (almost) zero.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        var length = v.Length();
        return length > MinNormalizeLength ? v / length : Vector3.Zero;
    }

    /// <summary>v turned by <paramref name="degrees"/>, positive counter-clockwise.</summary>
    public static Vector2 Rotate(this Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * Mathf.Deg2Rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>The point on the game plane (x, y) of a world position.</summary>
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    /// <summary>A world position on the game plane, at height z (0 by default).</summary>
    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);
}
