namespace Morvane.Engine;

/// <summary>
/// The physics body of an object and its descendants' colliders. The game only switches its
/// simulation: while <see cref="simulated"/> is off, its colliders take no part in triggers or
/// queries, and switching it back on makes them enter anew.
/// </summary>
public sealed class Rigidbody2D : Component
{
    // Bumped for every body made or destroyed, so colliders re-find their body once after.
    internal static int generation;

    // The colliders in the physics that found this body: re-checked when its simulation switches.
    internal readonly List<Collider2D> colliders = new(1);

    private bool simulatedValue = true;

    public Rigidbody2D() => generation++;

    public bool simulated
    {
        get => simulatedValue;
        set
        {
            if (simulatedValue == value)
                return;
            simulatedValue = value;
            for (var i = 0; i < colliders.Count; i++)
            {
                colliders[i].RefreshQueryState();
                colliders[i].QueueSync();
            }
        }
    }

    internal override void OnMarkedDestroyed() => generation++;
}
