namespace Morvane.Engine;

/// <summary>A rectangle, scaled by the object's x and y scales and turned with its rotation.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size
    {
        get => sizeValue;
        set
        {
            RequireSize(value.X, "width");
            RequireSize(value.Y, "height");
            sizeValue = value;
            ShapeChanged();
        }
    }

    private protected override Shape2D ComputeShape(Transform placement)
    {
        var scale = placement.lossyScale;
        var half = new Vector2(sizeValue.X * MathF.Abs(scale.X), sizeValue.Y * MathF.Abs(scale.Y)) * 0.5f;
        var axis = placement.right;
        return Shape2D.Box(WorldCenter(placement), half, axis.X, axis.Y);
    }
}
