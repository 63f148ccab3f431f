namespace Morvane;

/// <summary>
/// The pick-ups a snake's mouth has set flying toward it, so that its death can stop their
/// flights. Each is listed once, marked by the snake's bit in <see cref="FoodBase.listedBy"/>: a
/// long life touches the same pooled pellets again and again.
/// </summary>
public sealed class CaughtFood
{
    // The prewarmed pellets (a full field of 6,400 and 2,000 remains) and power-ups, with room to spare.
    private const int Capacity = 8704;

    private static int nextCatchSlot;

    static CaughtFood()
    {
        // A new launch numbers its snakes' marks from the start.
        EngineReset.Register(() => nextCatchSlot = 0);
    }

    private ulong catchBit;

    public List<FoodBase?> list = null!;

    /// <summary>
    /// Takes this snake's mark and sizes the list for a long life up front: it catches most of
    /// the pellets and power-ups a busy match has made.
    /// </summary>
    public void Allocate()
    {
        catchBit = NextCatchBit();
        list = new List<FoodBase?>(Capacity);
    }

    public void Add(FoodBase food)
    {
        if ((food.listedBy & catchBit) != 0)
            return;
        food.listedBy |= catchBit;
        list.Add(food);
    }

    /// <summary>Every listed pick-up stops flying and loses this snake's mark.</summary>
    public void Forget()
    {
        foreach (var food in list)
        {
            if (food == null)
                continue;
            food.Reset();
            food.listedBy &= ~catchBit;
        }
        list.Clear();
    }

    /// <summary>This snake's mark in <see cref="FoodBase.listedBy"/>; past 64 snakes a launch, none (every touch is listed).</summary>
    private static ulong NextCatchBit()
    {
        var slot = nextCatchSlot++;
        return slot < 64 ? 1UL << slot : 0;
    }
}
