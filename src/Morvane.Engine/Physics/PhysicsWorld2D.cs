using System.Runtime.CompilerServices;

namespace Morvane.Engine;

/// <summary>
/// The 2D physics of one scene: the colliders taking part, the broadphase grid, the layer
/// matrix, the trigger pass and the overlap queries. A new scene starts with an empty world.
/// </summary>
internal sealed class PhysicsWorld2D
{
    private static readonly ConditionalWeakTable<Scene, PhysicsWorld2D> Worlds = new();

    private readonly List<Collider2D> colliders = new();

    // Colliders whose transform, layer or body changed since the last pass: only they can
    // need re-placing (a resting pellet costs nothing). Kept with their registry slots so they
    // are re-placed in registry order, as a pass over every collider would.
    private Collider2D[] queued = new Collider2D[64];
    private int[] queuedSlots = new int[64];
    private int queuedCount;

    // Registered trigger colliders, in no particular order.
    private readonly List<Collider2D> triggers = new();
    private readonly ColliderMirror mirror = new();
    private readonly UniformGrid2D grid;
    private readonly TriggerReports reports = new();
    private readonly uint[] layerMatrix = new uint[Layers.Count];
    // The triggers taking part, in registry order; listed again only after one joined, left or
    // changed slot, which is rare next to the passes (pellets come and go, mouths stay).
    private Collider2D[] activeTriggers = new Collider2D[64];
    private int activeTriggerCount;
    private bool activeTriggersStale = true;
    private Collider2D[] candidates = new Collider2D[256];
    private int candidateCount;
    // As wide as a trigger's contact set starts, so a dense patch seldom grows it.
    private Collider2D[] hits = new Collider2D[128];
    // The grid entries a walk noted near its area, in walk order; as long as the most one walk met.
    private int[] noted = new int[4096];
    private int nextSerial = 1;
    private int stamp;
    private int seenBodyGeneration = Rigidbody2D.generation;
    private bool stepping;

    private PhysicsWorld2D()
    {
        grid = new UniformGrid2D(mirror);
        Array.Fill(layerMatrix, uint.MaxValue);
    }

    public static PhysicsWorld2D Of(Scene scene) => Worlds.GetValue(scene, static _ => new PhysicsWorld2D());

    public PhysicsSystem? System { get; set; }

    public FrameLoop? SystemLoop { get; set; }

    public bool QueriesHitTriggers { get; set; } = true;

    public float CellSize
    {
        get => grid.CellSize;
        set
        {
            grid.SetCellSize(value);
            grid.Clear();
            foreach (var collider in colliders)
            {
                if (collider.inSimulation)
                    grid.Insert(collider);
            }
        }
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore)
    {
        Layers.Require(layerA);
        Layers.Require(layerB);
        SetMatrixBit(layerA, layerB, !ignore);
        SetMatrixBit(layerB, layerA, !ignore);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Layers.Require(layerA);
        Layers.Require(layerB);
        return (layerMatrix[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Room for <paramref name="count"/> registered colliders, made before play.</summary>
    public void ReserveColliders(int count)
    {
        colliders.EnsureCapacity(count);
        mirror.Reserve(count);
    }

    public void Register(Collider2D collider)
    {
        if (collider.registrySlot >= 0)
            return;
        collider.world = this;
        collider.registrySlot = colliders.Count;
        colliders.Add(collider);
        mirror.Assign(collider);
        collider.transform.AddPhysicsCollider(collider);
        UpdateTriggerListing(collider);
        collider.ResolveBody();
        Sync(collider);
    }

    public void Unregister(Collider2D collider)
    {
        var slot = collider.registrySlot;
        if (slot < 0)
            return;
        Leave(collider);
        var last = colliders[^1];
        colliders[slot] = last;
        last.registrySlot = slot;
        if (last.triggerListed)
            activeTriggersStale = true;
        colliders.RemoveAt(colliders.Count - 1);
        collider.registrySlot = -1;
        UpdateTriggerListing(collider);
        collider.transform.RemovePhysicsCollider(collider);
        collider.LeaveBodyList();
        mirror.Release(collider);
        collider.world = null;
    }

    /// <summary>Re-checks <paramref name="collider"/> at the next pass (its transform, layer or body changed).</summary>
    public void QueueSync(Collider2D collider)
    {
        if (collider.syncQueued || collider.registrySlot < 0)
            return;
        collider.syncQueued = true;
        if (queuedCount == queued.Length)
        {
            Array.Resize(ref queued, queuedCount * 2);
            Array.Resize(ref queuedSlots, queuedCount * 2);
        }
        queued[queuedCount++] = collider;
    }

    /// <summary>Copies a registered collider's state to the mirror the searches read (something a search tests changed).</summary>
    public void Mirror(Collider2D collider) => mirror.Write(collider);

    /// <summary>A registered collider's object layer or body switch changed: queries see it at once.</summary>
    public void QueryStateChanged(Collider2D collider)
    {
        mirror.Write(collider);
        if (collider.inSimulation)
            grid.RewriteEntries(collider);
    }

    /// <summary>Re-reads one collider's shape at once (its size or offset was set).</summary>
    public void Resync(Collider2D collider)
    {
        if (collider.registrySlot >= 0)
            Sync(collider);
    }

    /// <summary>Takes a collider out of the simulation and back in, as a new registration.</summary>
    public void Rejoin(Collider2D collider)
    {
        if (collider.registrySlot < 0)
            return;
        UpdateTriggerListing(collider);
        Leave(collider);
        Sync(collider);
    }

    /// <summary>One physics pass: place every collider, find new trigger overlaps, report them.</summary>
    public void Step()
    {
        if (stepping || reports.Delivering)
            throw new InvalidOperationException("A physics pass cannot start inside another one (from a trigger report)");
        stepping = true;
        try
        {
            SyncAll(listTriggers: true);
            for (var i = 0; i < activeTriggerCount; i++)
                FindEntries(activeTriggers[i]);
        }
        finally
        {
            stepping = false;
        }
        reports.Deliver();
    }

    /// <summary>Places every collider where its transform is now.</summary>
    public void SyncAll() => SyncAll(listTriggers: false);

    private void SyncAll(bool listTriggers)
    {
        if (Rigidbody2D.generation != seenBodyGeneration)
            SyncEveryCollider();
        else
            SyncQueued();
        if (listTriggers && activeTriggersStale)
            ListActiveTriggers();
    }

    /// <summary>After bodies came or went: every collider looks its body up again and is re-placed.</summary>
    private void SyncEveryCollider()
    {
        seenBodyGeneration = Rigidbody2D.generation;
        // A collider may now belong to another body, which changes what it pairs with.
        grid.MarkAllChanged();
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            collider.ResolveBody();
            Sync(collider);
        }
        ClearQueue();
    }

    /// <summary>
    /// Re-places the colliders told of a change, in registry order. Every other collider is
    /// where it was last placed: its transform, layer and body are as they were then.
    /// </summary>
    private void SyncQueued()
    {
        var count = queuedCount;
        if (count == 0)
            return;
        for (var i = 0; i < count; i++)
        {
            var collider = queued[i];
            collider.syncQueued = false;
            queuedSlots[i] = collider.registrySlot;
        }
        SortQueuedBySlot(count);
        for (var i = 0; i < count; i++)
        {
            var collider = queued[i];
            queued[i] = null!;
            // Left the physics since it was queued.
            if (collider.registrySlot < 0)
                continue;
            if (collider.BodyLookupIsStale && collider.ResolveBody())
                grid.MarkAllChanged();
            Sync(collider);
        }
        queuedCount = 0;
    }

    // A frame queues a few dozen (the moving mouths): an insertion sort is quicker there than a
    // general one. Slots are distinct, so both give the one order.
    private void SortQueuedBySlot(int count)
    {
        if (count > 64)
        {
            Array.Sort(queuedSlots, queued, 0, count);
            return;
        }
        for (var i = 1; i < count; i++)
        {
            var slot = queuedSlots[i];
            var collider = queued[i];
            var j = i - 1;
            while (j >= 0 && queuedSlots[j] > slot)
            {
                queuedSlots[j + 1] = queuedSlots[j];
                UniformGrid2D.Store(queued, j + 1, queued[j]);
                j--;
            }
            queuedSlots[j + 1] = slot;
            UniformGrid2D.Store(queued, j + 1, collider);
        }
    }

    private void ClearQueue()
    {
        for (var i = 0; i < queuedCount; i++)
        {
            queued[i].syncQueued = false;
            queued[i] = null!;
        }
        queuedCount = 0;
    }

    /// <summary>The triggers taking part, in registry order (the order their reports come in).</summary>
    private void ListActiveTriggers()
    {
        activeTriggersStale = false;
        Array.Clear(activeTriggers, 0, activeTriggerCount);
        activeTriggerCount = 0;
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger.inSimulation)
                AddActiveTrigger(trigger);
        }
        // Few triggers, nearly in registry order already: an insertion sort.
        for (var i = 1; i < activeTriggerCount; i++)
        {
            var trigger = activeTriggers[i];
            var slot = trigger.registrySlot;
            var j = i - 1;
            while (j >= 0 && activeTriggers[j].registrySlot > slot)
            {
                UniformGrid2D.Store(activeTriggers, j + 1, activeTriggers[j]);
                j--;
            }
            UniformGrid2D.Store(activeTriggers, j + 1, trigger);
        }
    }

    private void UpdateTriggerListing(Collider2D collider)
    {
        var listed = collider.registrySlot >= 0 && collider.isTrigger;
        if (listed == collider.triggerListed)
            return;
        collider.triggerListed = listed;
        activeTriggersStale = true;
        if (listed)
            triggers.Add(collider);
        else
            triggers.Remove(collider);
    }

    /// <summary>Colliders on <paramref name="layerMask"/> that overlap the area, up to the buffer's length.</summary>
    public int Overlap(in Shape2D area, int layerMask, Span<Collider2D> results)
    {
        if (results.Length == 0)
            return 0;
        var cells = QueryCells(area);
        if (grid.CanSearch(cells))
            return OverlapInCells(area, cells, layerMask, results);
        var found = AcceptedAmongAll(area, cells, layerMask, results.Length);
        candidates.AsSpan(0, found).CopyTo(results);
        ClearCandidates();
        return found;
    }

    /// <summary>
    /// The same finds as <see cref="Overlap"/>, in the same order, each with what the mirror
    /// holds of it (placement, object, user data), so the caller need not load the colliders.
    /// </summary>
    public int OverlapHits(in Shape2D area, int layerMask, Span<OverlapHit> results)
    {
        if (results.Length == 0)
            return 0;
        var cells = QueryCells(area);
        if (grid.CanSearch(cells))
        {
            var test = new OverlapHitQueryTest { world = this, mirror = mirror, layerMask = layerMask, results = results };
            WalkCells(cells, area, uint.MaxValue, ref test);
            return test.found;
        }
        var found = AcceptedAmongAll(area, cells, layerMask, results.Length);
        for (var i = 0; i < found; i++)
        {
            var collider = candidates[i];
            results[i] = new OverlapHit(collider, collider.shape.center, collider.gameObject, collider.userData);
        }
        ClearCandidates();
        return found;
    }

    /// <summary>The cells under a query's area, after bodies that came or went re-placed everything.</summary>
    private GridCells QueryCells(in Shape2D area)
    {
        if (Rigidbody2D.generation != seenBodyGeneration)
            SyncAll();
        area.GetBounds(out var min, out var max);
        return grid.CellsOf(min, max);
    }

    /// <summary>
    /// A query too wide for the grid: every collider is a candidate. The first
    /// <paramref name="limit"/> accepted ones, in gathering order, are moved to the front of
    /// <see cref="candidates"/>; the caller reads them, then calls <see cref="ClearCandidates"/>.
    /// </summary>
    private int AcceptedAmongAll(in Shape2D area, in GridCells cells, int layerMask, int limit)
    {
        GatherCandidates(cells);
        var found = 0;
        for (var i = 0; i < candidateCount && found < limit; i++)
        {
            var collider = candidates[i];
            if (QueryAccepts(collider, layerMask) && Shape2D.Overlap(area, collider.shape))
                UniformGrid2D.Store(candidates, found++, collider);
        }
        return found;
    }

    private void ClearCandidates()
    {
        Array.Clear(candidates, 0, candidateCount);
        candidateCount = 0;
    }

    /// <summary>
    /// The grid's candidates tested as they are walked, in the order gathering them first would
    /// list them (each collider once, where it is first met), without the list: a bot's food
    /// pass asks for dozens of pellets several times a step.
    /// </summary>
    private int OverlapInCells(in Shape2D area, in GridCells cells, int layerMask, Span<Collider2D> results)
    {
        var test = new OverlapQueryTest { world = this, mirror = mirror, layerMask = layerMask, results = results };
        // Queries test the layer an object has now, not the one it was filed on: in the test.
        WalkCells(cells, area, uint.MaxValue, ref test);
        return test.found;
    }

    /// <summary>
    /// Hands the test, once each and until it says stop, every collider filed in the cells (and
    /// the oversize ones) on a layer in <paramref name="layers"/> whose shape overlaps
    /// <paramref name="area"/>: cells row by row, each bucket newest entry first. A collider in
    /// several cells is handed over where it is first met, as a walk that stamped every
    /// candidate would hand it over.
    /// </summary>
    private void WalkCells<TTest>(in GridCells cells, in Shape2D area, uint layers, ref TTest test)
        where TTest : ICellCandidateTest, allows ref struct
    {
        var mark = ++stamp;
        var count = grid.Note(cells, area, layers, mark, ref noted);
        for (var j = 0; j < count; j++)
        {
            ref readonly var entry = ref grid.EntryAt(noted[j]);
            // A box was noted by its place in the grid only: its own test decides.
            if (entry.IsBox && !area.isBox && !Shape2D.Overlap(area, mirror.ShapeOf(entry)))
                continue;
            // An entry in one cell lies in one bucket, visited once: it cannot come again.
            if (entry.InSeveralCells && !mirror.FirstMeeting(entry.Slot, mark))
                continue;
            if (!test.Take(entry))
                return;
        }
        var oversize = grid.Oversize;
        for (var i = 0; i < oversize.Count; i++)
        {
            var collider = oversize[i];
            if (((layers >> collider.layerIndex) & 1) == 0 || !Shape2D.Overlap(area, collider.shape))
                continue;
            if (mirror.FirstMeeting(collider.mirrorSlot, mark) && !test.Take(new GridEntry(collider, severalCells: true)))
                return;
        }
    }

    private void Sync(Collider2D collider)
    {
        if (!collider.IsBodySimulated)
        {
            Leave(collider);
            return;
        }
        var layer = collider.gameObject.layer;
        var version = collider.transform.version;
        // Resting pellets: nothing moved, nothing to recompute or re-file.
        if (collider.inSimulation && collider.syncedVersion == version && collider.layerIndex == layer)
            return;
        var layerIndex = (uint)layer < Layers.Count ? layer : -1;
        var layerChanged = layerIndex != collider.layerIndex;
        collider.layerIndex = layerIndex;
        var shape = collider.ComputeWorldShape();
        collider.syncedVersion = version;
        if (collider.layerIndex < 0 || !shape.IsFinite())
        {
            WarnUnplaceable(collider, layer);
            Leave(collider);
            return;
        }
        collider.warnedUnplaceable = false;
        if (collider.inSimulation)
        {
            // Most colliders (resting pellets) have not moved: nothing to re-file.
            if (shape.SamePlaceAs(collider.shape))
            {
                if (layerChanged)
                {
                    mirror.Write(collider);
                    grid.Touch(collider);
                }
                return;
            }
            collider.shape = shape;
            mirror.Write(collider);
            grid.Move(collider);
            return;
        }
        collider.shape = shape;
        collider.inSimulation = true;
        if (collider.triggerListed)
            activeTriggersStale = true;
        collider.serial = nextSerial++;
        mirror.Write(collider);
        grid.Insert(collider);
    }

    private void Leave(Collider2D collider)
    {
        if (!collider.inSimulation)
            return;
        grid.Remove(collider);
        collider.inSimulation = false;
        if (collider.triggerListed)
            activeTriggersStale = true;
        collider.serial = 0;
        mirror.Write(collider);
        collider.contacts?.Clear();
        collider.overlapsFoundAt = -1;
    }

    private static void WarnUnplaceable(Collider2D collider, int layer)
    {
        if (collider.warnedUnplaceable)
            return;
        collider.warnedUnplaceable = true;
        var reason = (uint)layer < Layers.Count ? "its position or size is not a finite number" : $"its layer {layer} is outside 0..31";
        Debug.LogWarning($"Collider on '{collider.gameObject.name}' takes no part in physics: {reason}");
    }

    private void AddActiveTrigger(Collider2D trigger)
    {
        if (activeTriggerCount == activeTriggers.Length)
            Array.Resize(ref activeTriggers, activeTriggerCount * 2);
        UniformGrid2D.Store(activeTriggers, activeTriggerCount++, trigger);
    }

    private void FindEntries(Collider2D trigger)
    {
        trigger.shape.GetBounds(out var min, out var max);
        var cells = grid.CellsOf(min, max);
        // A trigger whose cells saw no edit since its last search (a bot's mouth out of play
        // among resting pellets) overlaps exactly what it did then: nothing enters.
        if (trigger.overlapsFoundAt >= 0 && trigger.contacts != null && grid.UnchangedSince(cells, trigger.overlapsFoundAt))
            return;
        trigger.overlapsFoundAt = grid.Edits;
        var contacts = trigger.contacts ??= new TriggerContactSet();
        var mark = ++stamp;
        contacts.MarkStillPresent(mark);
        var hitCount = grid.CanSearch(cells) ? HitsInCells(trigger, cells) : HitsAmongCandidates(trigger, cells);
        contacts.Clear();
        for (var i = 0; i < hitCount; i++)
        {
            var other = hits[i];
            if (other.contactMark != mark)
                reports.Add(trigger, other);
            contacts.Add(other);
            hits[i] = null!;
        }
    }

    /// <summary>The trigger's overlaps into <see cref="hits"/>, tested as the cells are walked (the order a candidate list would give).</summary>
    private int HitsInCells(Collider2D trigger, in GridCells cells)
    {
        var test = new TriggerHitTest { world = this, mirror = mirror, trigger = trigger };
        WalkCells(cells, trigger.shape, layerMatrix[trigger.layerIndex], ref test);
        return test.hitCount;
    }

    /// <summary>The trigger's overlaps into <see cref="hits"/> when its cells are too many to walk: every collider is a candidate.</summary>
    private int HitsAmongCandidates(Collider2D trigger, in GridCells cells)
    {
        GatherCandidates(cells);
        var hitCount = 0;
        for (var i = 0; i < candidateCount; i++)
        {
            if (Pairs(trigger, candidates[i]) && Shape2D.Overlap(trigger.shape, candidates[i].shape))
                AddHit(candidates[i], ref hitCount);
        }
        Array.Clear(candidates, 0, candidateCount);
        candidateCount = 0;
        return hitCount;
    }

    internal void AddHit(Collider2D other, ref int hitCount)
    {
        if (hitCount == hits.Length)
            Array.Resize(ref hits, hitCount * 2);
        UniformGrid2D.Store(hits, hitCount++, other);
    }

    /// <summary>Whether a trigger and a collider it may overlap form a pair this trigger reports.</summary>
    internal bool Pairs(Collider2D trigger, Collider2D other)
    {
        if (other == trigger || other.gameObject == trigger.gameObject)
            return false;
        if (trigger.body != null && other.body == trigger.body)
            return false;
        if ((layerMatrix[trigger.layerIndex] & (1u << other.layerIndex)) == 0)
            return false;
        // Two triggers report their overlap once, from the one that joined the simulation first.
        return !other.isTrigger || other.serial > trigger.serial;
    }

    internal bool QueryAccepts(Collider2D collider, int layerMask)
    {
        var layer = collider.queryLayer;
        if ((uint)layer >= Layers.Count || (layerMask & (1 << layer)) == 0)
            return false;
        if (collider.isTrigger && !QueriesHitTriggers)
            return false;
        // A body switched off since the last pass leaves its colliders out of queries at once.
        return collider.queryBodySimulated;
    }

    /// <summary><see cref="QueryAccepts(Collider2D, int)"/> on a grid entry of a filed collider.</summary>
    internal bool QueryAccepts(in GridEntry entry, int layerMask)
    {
        var layer = entry.QueryLayer;
        if ((uint)layer >= Layers.Count || (layerMask & (1 << layer)) == 0)
            return false;
        if (entry.IsTrigger && !QueriesHitTriggers)
            return false;
        return entry.QuerySimulated;
    }

    private void GatherCandidates(in GridCells cells)
    {
        var mark = ++stamp;
        candidateCount = 0;
        if (grid.Collect(cells, mark, ref candidates, ref candidateCount))
            return;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].inSimulation)
                UniformGrid2D.Append(colliders[i], mark, ref candidates, ref candidateCount);
        }
    }

    private void SetMatrixBit(int row, int column, bool collide)
    {
        grid.MarkAllChanged();
        if (collide)
            layerMatrix[row] |= 1u << column;
        else
            layerMatrix[row] &= ~(1u << column);
    }
}
