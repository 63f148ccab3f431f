namespace Morvane;

/// <summary>Grid of a spawner: cells across and down, how many pick-ups a cell holds, refill delays.</summary>
public sealed class SpawnConfig : IConfigAsset
{
    public float timeSpawnMin = 20;
    public float timeSpawnMax = 20;
    public int countPerCell = 1;
    public int numberRandomX = 20;
    public int numberRandomY = 20;
    public Vector2 numberRandom2 = new(0.5f, 0.5f);
    /// <summary>
    /// The pellet spawner draws each cell's half-width and half-height between X and Y.
    /// </summary>
    public Vector2 numberRandomBound = new(1, 3);

    /// <summary>Cells across or down: one cell of 2 world units is the finest grid worth laying out.</summary>
    public const int MAX_CELLS_PER_SIDE = 78;

    public const int MAX_COUNT_PER_CELL = 100;

    /// <summary>
    /// The most pick-ups a full field may hold: near one per square unit of the 156 × 156 food
    /// area, ten times the pool's prewarmed pellets. Twice that takes seconds to lay out at the
    /// start of a match, and the floor is a carpet of food.
    /// </summary>
    public const int MAX_FIELD = 20000;

    /// <summary>Longest refill delay, seconds: a cell waiting longer never refills within a match.</summary>
    public const float MAX_DELAY = 600;

    /// <summary>Half the food area: shifts and spawn boxes wider than this only pile pick-ups on its edge.</summary>
    public const float MAX_SPREAD = 78;

    public void Validate(ConfigCheck check)
    {
        check.InRange(timeSpawnMin, 0, MAX_DELAY, "timeSpawnMin");
        check.InRange(timeSpawnMax, 0, MAX_DELAY, "timeSpawnMax");
        check.Require(timeSpawnMax >= timeSpawnMin, "timeSpawnMax", "must not be below timeSpawnMin");
        check.InRange(countPerCell, 0, MAX_COUNT_PER_CELL, "countPerCell");
        check.InRange(numberRandomX, 1, MAX_CELLS_PER_SIDE, "numberRandomX");
        check.InRange(numberRandomY, 1, MAX_CELLS_PER_SIDE, "numberRandomY");
        var field = (long)numberRandomX * numberRandomY * countPerCell;
        check.Require(field <= MAX_FIELD, "countPerCell",
            $"a full field of {numberRandomX} × {numberRandomY} cells of {countPerCell} holds {field} pick-ups, at most {MAX_FIELD} are allowed");
        check.InRange(numberRandom2.X, 0, MAX_SPREAD, "numberRandom2.X");
        check.InRange(numberRandom2.Y, 0, MAX_SPREAD, "numberRandom2.Y");
        check.Range(numberRandomBound, 0, MAX_SPREAD, "numberRandomBound");
    }
}
