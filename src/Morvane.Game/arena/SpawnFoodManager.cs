namespace Morvane;

/// <summary>
/// Keeps the arena seeded with pellets on a grid of cells, each with its own refill countdown,
/// and drops the pellets a dying snake leaves behind.
/// </summary>
public sealed class SpawnFoodManager : SingletonDontDestroy<SpawnFoodManager>
{
    private const float FoodHalfArea = 78f;
    private const float PelletLimit = 77f;

    public GameObject? foodTemplate;
    public MultipleConfig? multipleConfig;
    public AudioClip? audioClipEat;
    public AudioClip? audioClipEatSpecial;
    public Vector2 deltaSpawn;
    public int countCell;
    public int[] listCount = Array.Empty<int>();
    public Vector2[] listPos = Array.Empty<Vector2>();
    public Vector2[] listBound = Array.Empty<Vector2>();
    public float[] timeSpawn = Array.Empty<float>();

    // One despawn callback per cell, made once, so a refill allocates nothing.
    private Action<GameObject>[] cellCallbacks = Array.Empty<Action<GameObject>>();

    // One bit per cell below its count: the refill visits only those, in cell order as a walk
    // over every cell would (most of the 1,600 cells are full, and testing each was a branch no
    // predictor learns). Kept with every change of a cell's count.
    private ulong[] waiting = Array.Empty<ulong>();
    private int waitingBelow = -1;

    /// <summary>
    /// Read anew on each access, so a switched config changes quotas and delays at once, while the
    /// arrays and deltaSpawn keep the size Awake gave them.
    /// </summary>
    private SpawnConfig config => multipleConfig!.currentSpawnFoodConfig;

    protected override void Awake()
    {
        var c = config;
        countCell = c.numberRandomX * c.numberRandomY;
        deltaSpawn = new Vector2(156f / c.numberRandomX, 156f / c.numberRandomY);
        listCount = new int[countCell];
        listPos = new Vector2[countCell];
        listBound = new Vector2[countCell];
        timeSpawn = new float[countCell];
        cellCallbacks = new Action<GameObject>[countCell];
        waiting = new ulong[(countCell + 63) / 64];
        for (var i = 0; i < countCell; i++)
        {
            var cell = i;
            cellCallbacks[i] = _ =>
            {
                listCount[cell]--;
                MarkWaiting(cell);
            };
        }
    }

    protected override void OnEnable()
    {
        Array.Clear(listCount);
        Array.Clear(timeSpawn);
        waitingBelow = -1;
        FillField();
    }

    protected override void Update()
    {
        var c = config;
        if (waitingBelow != c.countPerCell)
            RecountWaiting(c.countPerCell);
        var dt = Time.deltaTime;
        for (var word = 0; word < waiting.Length; word++)
        {
            // The cells below their count as this word stood: a refill only fills its own cell.
            var bits = waiting[word];
            while (bits != 0)
            {
                var i = word * 64 + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                if (timeSpawn[i] < 0)
                {
                    SpawnInCell(i);
                    timeSpawn[i] = GameRandom.Range(c.timeSpawnMin, c.timeSpawnMax);
                }
                else
                    timeSpawn[i] -= dt;
            }
        }
    }

    private void RecountWaiting(int countPerCell)
    {
        waitingBelow = countPerCell;
        for (var i = 0; i < countCell; i++)
            MarkWaiting(i);
    }

    private void MarkWaiting(int cell)
    {
        var bit = 1UL << (cell & 63);
        if (waitingBelow >= 0 && listCount[cell] < waitingBelow)
            waiting[cell >> 6] |= bit;
        else
            waiting[cell >> 6] &= ~bit;
    }

    /// <summary>Drops one pellet of a dead snake; it belongs to no cell.</summary>
    public void SpawnBySnake(Vector3 pos, float scale, float score) => Spawn(pos, scale, true).score = score;

    internal FoodSnake Spawn(Vector3 pos, float scale, bool isSnake)
    {
        var pellet = SmartPool.Instance!.Spawn(foodTemplate!, pos, 0);
        pellet.transform.SetParent(transform);
        pellet.transform.localScale = new Vector3(scale, scale, scale);
        var food = pellet.GetComponent<FoodSnake>()!;
        // A reused pellet may have gone home mid-flight or still carry its last cell's callback.
        food.Reset();
        food.callbackDespawn = null;
        food.score = 1;
        DressPellet(food, isSnake);
        return food;
    }

    private void DressPellet(FoodSnake food, bool isSnake)
    {
        // With no match, theme or picture set the sprite is left as it is, but the eating sound is
        // still assigned.
        var pictures = GamePlayManager.Instance?.theme?.foodSpriteConfig;
        var snakePictures = pictures?.foodsSnake;
        if (isSnake && snakePictures is { Length: > 0 })
        {
            food.SetSprite(snakePictures[GameRandom.Range(0, snakePictures.Length)]);
            food.audioClipEat = audioClipEatSpecial;
            return;
        }
        var foods = pictures?.foods;
        if (foods is { Length: > 0 })
            food.SetSprite(foods[GameRandom.Range(0, foods.Length)]);
        // Reached by a snake pellet too when the theme has no snake pictures; it then looks
        // ordinary but keeps the special sound.
        food.audioClipEat = isSnake ? audioClipEatSpecial : audioClipEat;
    }

    private void FillField()
    {
        var c = config;
        for (var i = 0; i < countCell; i++)
        {
            if (listCount[i] == 0)
                LayOutCell(i, c);
        }
        for (var i = 0; i < countCell; i++)
        {
            if (listCount[i] >= c.countPerCell)
                continue;
            // Fills the cell to its quota at once, unlike Update, and then draws the delay for its
            // first replacement.
            while (listCount[i] < c.countPerCell)
                SpawnInCell(i);
            timeSpawn[i] = GameRandom.Range(c.timeSpawnMin, c.timeSpawnMax);
        }
    }

    /// <summary>
    /// Picks the cell's lasting centre and half-extents, which SpawnInCell reuses until the next
    /// enable. With the default 20 by 20 grid, cell 25 is column 5, row 1, centred on (-35.1,
    /// -66.3) and shifted by up to 0.5 per axis.
    /// </summary>
    private void LayOutCell(int i, SpawnConfig c)
    {
        var column = i % c.numberRandomX;
        var row = i / c.numberRandomX;
        var cx = deltaSpawn.X * (column + 0.5f) - FoodHalfArea;
        var cy = deltaSpawn.Y * (row + 0.5f) - FoodHalfArea;
        listPos[i] = new Vector2(
            RangeClamped(cx - c.numberRandom2.X, cx + c.numberRandom2.X),
            RangeClamped(cy - c.numberRandom2.Y, cy + c.numberRandom2.Y));
        var halfX = GameRandom.Range(c.numberRandomBound.X, c.numberRandomBound.Y);
        var halfY = GameRandom.Range(c.numberRandomBound.X, c.numberRandomBound.Y);
        listBound[i] = new Vector2(halfX, halfY);
    }

    private void SpawnInCell(int c)
    {
        var centre = listPos[c];
        var half = listBound[c];
        var position = new Vector3(
            RangeClamped(centre.X - half.X, centre.X + half.X),
            RangeClamped(centre.Y - half.Y, centre.Y + half.Y),
            0);
        var food = Spawn(position, 1, false);
        food.score = 1;
        food.transform.localScale = new Vector3(food.score, food.score, food.score);
        food.callbackDespawn = cellCallbacks[c];
        listCount[c]++;
        MarkWaiting(c);
    }

    /// <summary>
    /// Clamping both ends keeps them in order and inside the limit: a centre of 74.6 with
    /// half-width 3 gives 71.6 to 77.
    /// </summary>
    private static float RangeClamped(float min, float max) =>
        GameRandom.Range(Math.Clamp(min, -PelletLimit, PelletLimit), Math.Clamp(max, -PelletLimit, PelletLimit));
}
