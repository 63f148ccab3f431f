namespace Morvane.Engine;

/// <summary>
/// A 2D area on its object's physics layer. It takes part in physics only while its object is
/// active in the hierarchy, it is enabled, its layer is 0..31 and its attached body (the
/// <see cref="Rigidbody2D"/> on the object or the nearest ancestor, if any) is simulated.
/// A trigger reports each collider that starts to overlap it; the
/// <see cref="ITriggerListener2D"/> components of both objects hear about the other side. Pairs
/// need no body on either side; colliders of one object or one body never pair; layers can be
/// kept apart with <see cref="Physics2D.IgnoreLayerCollision"/>. There is no solid collision
/// response. Transform moves and scale changes are picked up by the next physics pass;
/// enabling, disabling and shape edits take effect at once.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 offsetValue;
    private bool isTriggerValue;

    // Simulation state, owned by the scene's physics world.
    internal PhysicsWorld2D? world;

    /// <summary>The transform version the world shape was last computed at; −1 forces a recompute.</summary>
    internal int syncedVersion = -1;
    internal int registrySlot = -1;

    /// <summary>The collider's slot in the world's <see cref="ColliderMirror"/> while registered; −1 otherwise.</summary>
    internal int mirrorSlot = -1;
    internal bool inSimulation;

    /// <summary>
    /// Changes every time the collider (re)joins the simulation, so a trigger can tell an
    /// object that left and came back from one that stayed.
    /// </summary>
    internal int serial;

    internal Shape2D shape;
    internal GridCells cells;
    internal bool inOversizeList;
    internal int layerIndex;
    internal Rigidbody2D? body;

    // The parent seen when the body was looked up: re-parenting can bring another body.
    internal Transform? bodyLookupParent;
    internal TriggerContactSet? contacts;

    /// <summary>The grid's edit count when this trigger last searched its cells; −1 before the first search.</summary>
    internal long overlapsFoundAt = -1;
    internal int queryStamp;
    internal int contactMark;
    internal bool warnedUnplaceable;

    // What queries test, kept on the collider itself so a query touches one object per
    // candidate: the object's layer and whether the body is simulated, both as they are now
    // (told by the layer and simulation setters), not as of the last pass.
    internal int queryLayer;
    internal bool queryBodySimulated = true;

    /// <summary>Waiting in the world's list of colliders to re-check at the next pass.</summary>
    internal bool syncQueued;

    /// <summary>In the world's list of triggers.</summary>
    internal bool triggerListed;

    private bool listedInBody;

    private protected Collider2D()
    {
    }

    private object? userDataValue;

    /// <summary>
    /// Whatever the game files with the collider for its own lookups (a pick-up files itself),
    /// so the caller of a query need not search the found collider's object.
    /// </summary>
    public object? userData
    {
        get => userDataValue;
        set
        {
            userDataValue = value;
            // Queries hand it out from the physics' copy (OverlapHit).
            world?.Mirror(this);
        }
    }

    /// <summary>
    /// A trigger reports what enters it; other colliders are only found. Switching this counts
    /// as leaving and rejoining the simulation, so current overlaps are reported again.
    /// </summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value)
                return;
            isTriggerValue = value;
            // Like a new collider: every overlap it has is reported afresh.
            world?.Rejoin(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled and turned with it).</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A collider offset must be finite");
            offsetValue = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The body this collider belongs to, looked up again when bodies are added or removed and
    /// when the collider's object changes parent (not when a further ancestor does).
    /// </summary>
    public Rigidbody2D? attachedRigidbody => body is { IsDestroyed: false } ? body : null;

    /// <summary>
    /// The centre of the shape where the physics last placed it (at registration and at each
    /// pass): without an offset, its transform's position as of then. A query finds colliders
    /// by this placement, and reading it costs no visit to the transform.
    /// </summary>
    public Vector2 placedCenter => shape.center;

    /// <summary>Whether the collider is part of the simulation right now.</summary>
    public bool isSimulated => inSimulation && IsBodySimulated;

    internal bool IsBodySimulated => body is not { IsDestroyed: false, simulated: false };

    /// <summary>The world shape for the transform's current placement.</summary>
    private protected abstract Shape2D ComputeShape(Transform placement);

    internal Shape2D ComputeWorldShape() => ComputeShape(transform);

    internal Vector2 WorldCenter(Transform placement)
    {
        var p = placement.TransformPoint(new Vector3(offsetValue.X, offsetValue.Y, 0f));
        return new Vector2(p.X, p.Y);
    }

    private protected void ShapeChanged()
    {
        syncedVersion = -1;
        world?.Resync(this);
    }

    /// <summary>Looks the body up again; true when it is another body than before.</summary>
    internal bool ResolveBody()
    {
        var found = gameObject.GetComponentInParent<Rigidbody2D>();
        var changed = found != body;
        if (changed || !listedInBody)
        {
            LeaveBodyList();
            body = found;
            if (body != null)
            {
                body.colliders.Add(this);
                listedInBody = true;
            }
        }
        bodyLookupParent = transform.parent;
        RefreshQueryState();
        return changed;
    }

    /// <summary>Re-reads the layer and body state queries test.</summary>
    internal void RefreshQueryState()
    {
        queryLayer = gameObject.layer;
        queryBodySimulated = IsBodySimulated;
        world?.QueryStateChanged(this);
    }

    /// <summary>Leaves the body's list of colliders to re-check (the collider left the physics).</summary>
    internal void LeaveBodyList()
    {
        if (!listedInBody)
            return;
        body!.colliders.Remove(this);
        listedInBody = false;
    }

    internal void QueueSync() => world?.QueueSync(this);

    internal bool BodyLookupIsStale => body is { IsDestroyed: true } || transform.parent != bodyLookupParent;

    protected sealed override void OnEnable() => PhysicsWorld2D.Of(gameObject.Scene!).Register(this);

    protected sealed override void OnDisable() => world?.Unregister(this);

    private protected static void RequireSize(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(nameof(value), value, $"A collider {what} must be finite and not negative");
    }
}
