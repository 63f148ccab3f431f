namespace Morvane.Engine;

/// <summary>
/// The physics body of an object and its descendants' colliders. The game only switches its
/// simulation: while <see cref="simulated"/> is off, its colliders take no part in triggers or
/// queries, and switching it back on makes them enter anew.
/// </summary>
public sealed class Rigidbody2D : Component
{
    // Bumped for every body made, so colliders re-find their body once after bodies appear.
    internal static int generation;

    public Rigidbody2D() => generation++;

    public bool simulated { get; set; } = true;
}
