namespace Morvane.Engine;

/// <summary>What a trigger's pairing rule reads about a filed collider besides its layer: read only for overlaps.</summary>
internal struct MirroredOwner
{
    public GameObject gameObject;
    public Rigidbody2D? body;
    public int serial;
    public object? userData;
}
