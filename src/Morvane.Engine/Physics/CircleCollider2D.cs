namespace Morvane.Engine;

/// <summary>A circle; its world radius grows with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            RequireSize(value, "radius");
            radiusValue = value;
            ShapeChanged();
        }
    }

    private protected override Shape2D ComputeShape(Transform placement)
    {
        var scale = placement.lossyScale;
        var worldRadius = radiusValue * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return Shape2D.Circle(WorldCenter(placement), worldRadius);
    }
}
