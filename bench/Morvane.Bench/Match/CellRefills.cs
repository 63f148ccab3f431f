using Morvane;

namespace Morvane.Bench.Match;

/// <summary>
/// Counts the pellets the food cells lay, frame by frame, from the rise of each cell's count
/// (a cell lays at most one pellet a frame; one eaten from it in the same frame hides that one).
/// </summary>
internal sealed class CellRefills
{
    private readonly SpawnFoodManager food;
    private readonly int[] last;

    public CellRefills(SpawnFoodManager food)
    {
        this.food = food;
        last = (int[])food.listCount.Clone();
    }

    public long Total { get; private set; }

    /// <summary>Call once after every frame.</summary>
    public void Count()
    {
        var now = food.listCount;
        for (var i = 0; i < now.Length; i++)
        {
            if (now[i] > last[i])
                Total += now[i] - last[i];
            last[i] = now[i];
        }
    }
}
