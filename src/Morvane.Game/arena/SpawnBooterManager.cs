/*
 * Awake sizes one counter and one despawn callback per cell from spawnConfig, and Update runs the
 * shared timer down, then tops each cell up to countPerCell through SpawnInCell. A spawned item
 * carries its cell's callback, which lowers that cell's counter when invoked, so the counters
 * alone tell the next refill what is missing. Awake must run before Update, which indexes the
 * arrays it creates.
 */
namespace Morvane;

/// <summary>
/// Spreads power-up items over a coarse grid and refills every emptied cell at once on one
/// shared timer.
/// </summary>
public sealed class SpawnBooterManager : SingletonDontDestroy<SpawnBooterManager>
{
    private const float ItemLimit = 76f;

    public GameObject[] booters = Array.Empty<GameObject>();
    public SpawnConfig spawnConfig = null!;
    public Vector2 deltaSpawn;
    public float currentTime;
    public int countCell;
    public int[] listCount = Array.Empty<int>();

    private Action<GameObject>[] cellCallbacks = Array.Empty<Action<GameObject>>();

    protected override void Awake()
    {
        countCell = spawnConfig.numberRandomX * spawnConfig.numberRandomY;
        deltaSpawn = new Vector2(156f / spawnConfig.numberRandomX, 156f / spawnConfig.numberRandomY);
        listCount = new int[countCell];
        cellCallbacks = new Action<GameObject>[countCell];
        for (var i = 0; i < countCell; i++)
        {
            // The copy gives each lambda its own cell index; capturing i itself would leave them
            // all sharing the loop's final value, countCell, which is out of range.
            var cell = i;
            cellCallbacks[i] = _ => listCount[cell]--;
        }
        ResetCells();
    }

    protected override void OnEnable() => ResetCells();

    protected override void Update()
    {
        currentTime -= Time.deltaTime;
        // ResetCells sets the timer to 0, so the first frame with a positive delta time fills the
        // grid at once.
        if (currentTime >= 0)
            return;
        for (var c = 0; c < countCell; c++)
        {
            // The loop ends because SpawnInCell raises listCount[c]; a countPerCell of 0 leaves
            // the cell empty.
            while (listCount[c] < spawnConfig.countPerCell)
                SpawnInCell(c);
        }
        currentTime = GameRandom.Range(spawnConfig.timeSpawnMin, spawnConfig.timeSpawnMax);
    }

    private void ResetCells()
    {
        currentTime = 0;
        Array.Clear(listCount);
    }

    private void SpawnInCell(int c)
    {
        var column = c % spawnConfig.numberRandomX;
        var row = c / spawnConfig.numberRandomX;
        // With 20 columns a cell is 7.8 wide, so column 0 centres on 3.9 - 78 = -74.1 and column
        // 19 on 74.1.
        var mx = deltaSpawn.X * (column + 0.5f) - 78;
        var my = deltaSpawn.Y * (row + 0.5f) - 78;
        var spread = spawnConfig.numberRandom2;
        var position = new Vector3(RangeClamped(mx - spread.X, mx + spread.X), RangeClamped(my - spread.Y, my + spread.Y), 0);
        var template = booters[GameRandom.Range(0, booters.Length)];
        var item = SmartPool.Instance!.Spawn(template, position, 0);
        item.transform.SetParent(transform);
        var food = item.GetComponent<FoodBase>()!;
        food.Reset();
        food.callbackDespawn = cellCallbacks[c];
        listCount[c]++;
    }

    private static float RangeClamped(float min, float max) =>
        GameRandom.Range(Math.Clamp(min, -ItemLimit, ItemLimit), Math.Clamp(max, -ItemLimit, ItemLimit));
}
