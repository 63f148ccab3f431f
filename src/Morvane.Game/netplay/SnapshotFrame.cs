namespace Morvane;

/// <summary>
/// One client's view at one tick, as sent or as decoded: the player's own numbers and the snakes
/// in view. Made once and refilled, so neither end allocates per snapshot.
/// </summary>
public sealed class SnapshotFrame
{
    public const int MaxSnakes = 64;

    /// <summary>The most pick-ups one snapshot holds: the nearest to the view's centre.</summary>
    public const int MaxFood = 160;

    private readonly SnakeState[] snakes = new SnakeState[MaxSnakes];
    private readonly sbyte[] indexById = new sbyte[256];
    private readonly FoodState[] food = new FoodState[MaxFood];

    public SnapshotFrame() => Clear();

    public uint tick;

    /// <summary>The tick this frame was a delta against when it was read; 0 for a full state.</summary>
    public uint baselineTick;

    /// <summary>The last input of this client the arena applied (for the client's reconciliation).</summary>
    public ushort lastInput;

    /// <summary>The client's own snake, or 255 while it waits (dead, before a revive).</summary>
    public byte ownId = 255;

    public int ownScore;

    /// <summary>The own head exactly as the arena holds it, when <see cref="ownId"/> names a snake.</summary>
    public OwnHeadState ownHead;

    public int ownKills;

    public int count { get; private set; }

    public ReadOnlySpan<SnakeState> Snakes => snakes.AsSpan(0, count);

    /// <summary>The pick-ups in view, in increasing id order (deltas are merged along it).</summary>
    public ReadOnlySpan<FoodState> Food => food.AsSpan(0, foodCount);

    public int foodCount { get; private set; }

    /// <summary>Adds a pick-up; callers add them in increasing id order. False when full.</summary>
    public bool AddFood(in FoodState state)
    {
        if (foodCount == MaxFood)
            return false;
        food[foodCount++] = state;
        return true;
    }

    /// <summary>Puts the pick-ups in increasing id order (after gathering them in any order), each id once.</summary>
    public void SortFood()
    {
        var span = food.AsSpan(0, foodCount);
        span.Sort(static (a, b) => a.id.CompareTo(b.id));
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (kept == 0 || span[kept - 1].id != span[i].id)
                span[kept++] = span[i];
        }
        foodCount = kept;
    }

    public void ClearFood() => foodCount = 0;

    /// <summary>Keeps the first <paramref name="n"/> pick-ups.</summary>
    public void TruncateFood(int n) => foodCount = Math.Min(foodCount, n);

    public ref SnakeState this[int index] => ref snakes[index];

    public void Clear()
    {
        for (var i = 0; i < count; i++)
            indexById[snakes[i].id] = -1;
        if (count == 0)
            Array.Fill(indexById, (sbyte)-1);
        count = 0;
        foodCount = 0;
        tick = baselineTick = 0;
        lastInput = 0;
        ownId = 255;
        ownScore = ownKills = 0;
        ownHead = default;
    }

    public int IndexOf(byte id) => indexById[id];

    /// <summary>Adds the snake or, when its id is already there, overwrites it. False when the frame is full.</summary>
    public bool Set(in SnakeState state)
    {
        var at = indexById[state.id];
        if (at >= 0)
        {
            snakes[at] = state;
            return true;
        }
        if (count == MaxSnakes)
            return false;
        snakes[count] = state;
        indexById[state.id] = (sbyte)count++;
        return true;
    }

    public void Remove(byte id)
    {
        int at = indexById[id];
        if (at < 0)
            return;
        indexById[id] = -1;
        count--;
        if (at == count)
            return;
        snakes[at] = snakes[count];
        indexById[snakes[at].id] = (sbyte)at;
    }

    public void CopyFrom(SnapshotFrame other)
    {
        Clear();
        tick = other.tick;
        baselineTick = other.baselineTick;
        lastInput = other.lastInput;
        ownId = other.ownId;
        ownScore = other.ownScore;
        ownKills = other.ownKills;
        ownHead = other.ownHead;
        foreach (var s in other.Snakes)
            Set(s);
        other.Food.CopyTo(food);
        foodCount = other.foodCount;
    }
}
