namespace Morvane.Engine;

/// <summary>
/// One collider an area query found, with what the physics keeps of it beside the grid: where
/// it was placed (<see cref="Collider2D.placedCenter"/>), its object and its
/// <see cref="Collider2D.userData"/>. A caller that needs only these never loads the collider.
/// </summary>
public readonly struct OverlapHit
{
    public readonly Collider2D collider;
    public readonly Vector2 center;
    public readonly GameObject gameObject;
    public readonly object? userData;

    internal OverlapHit(Collider2D collider, Vector2 center, GameObject gameObject, object? userData)
    {
        this.collider = collider;
        this.center = center;
        this.gameObject = gameObject;
        this.userData = userData;
    }
}
