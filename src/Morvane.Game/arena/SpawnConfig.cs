/*
 * Holds the grid and timing settings that the pellet and power-up spawners read, while Validate
 * checks what their arithmetic relies on: at least one cell per axis, because they divide 156 by
 * these counts, and a delay range whose upper bound is not below the lower.
 */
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

    public void Validate(ConfigCheck check)
    {
        check.AtLeast(timeSpawnMin, 0, "timeSpawnMin");
        check.Require(timeSpawnMax >= timeSpawnMin, "timeSpawnMax", "must not be below timeSpawnMin");
        check.AtLeast(countPerCell, 0, "countPerCell");
        check.AtLeast(numberRandomX, 1, "numberRandomX");
        check.AtLeast(numberRandomY, 1, "numberRandomY");
        check.Require(numberRandom2.X >= 0 && numberRandom2.Y >= 0, "numberRandom2", "must not be negative");
        check.Require(numberRandomBound.X >= 0 && numberRandomBound.Y >= numberRandomBound.X, "numberRandomBound", "must be a range (0 <= X <= Y)");
    }
}
