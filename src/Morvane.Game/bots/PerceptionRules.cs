using System.Runtime.CompilerServices;

namespace Morvane;

/// <summary>Values every perception grid shares: how big another snake reads, and the food pass of the turning grids.</summary>
public static class PerceptionRules
{
    /// <summary>Batch size of the perception jobs.</summary>
    public const int BATCH = 64;

    // Which pick-up a collider belongs to, by the collider's identity hash, for colliders that
    // no pick-up filed itself with: the food pass meets the same few hundred pellets decision
    // after decision, and a component search walks the object's components with a type test each.
    private const int FoodSlots = 2048;
    private const int PrefetchAhead = 6;
    private static readonly Collider2D?[] FoodColliders = new Collider2D?[FoodSlots];
    private static readonly FoodBase?[] Foods = new FoodBase?[FoodSlots];

    static PerceptionRules() => EngineReset.Register(ForgetFoods);

    /// <summary>Where a snake lies between the smallest (0) and largest (1) scale of its growth table; larger beyond it.</summary>
    public static float ScaleRatio(SnakeController snake)
    {
        var limit = snake.snakeDataConfig.limitScaleSnake;
        return Math.Max(snake.scaleSnake - limit.X, 0) / (limit.Y - limit.X);
    }

    /// <summary>The body value of the main grids: −1 for the smallest snake, −1.5 for the largest of the table.</summary>
    public static float BodyValue(SnakeController snake) => -1 - 0.5f * ScaleRatio(snake);

    /// <summary>Whether the snake's bounding box reaches into the square <paramref name="h"/> ± <paramref name="halfX"/>, ± <paramref name="halfY"/>.</summary>
    public static bool Reaches(SnakeController snake, Vector2 h, float halfX, float halfY) =>
        !(snake.MinX > h.X + halfX || snake.MaxX < h.X - halfX || snake.MinY > h.Y + halfY || snake.MaxY < h.Y - halfY);

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public static Vector2 Heading(SnakeController snake) => Vector2.Normalize(Flat(snake.headSnake.transform.up));

    /// <summary>
    /// Adds the score of every pick-up found around the mouth <paramref name="mouth"/> to its cell of
    /// a turning grid with heading <paramref name="u"/>, on cells that are not negative.
    /// </summary>
    public static void AddFood(Span<float> grid, Collider2D[] found, Vector2 mouth, Vector2 u, int size, float delta, int layerDetect)
    {
        var side = size * 2;
        var count = Physics2D.OverlapCircleAll(mouth, size * delta, layerDetect, found);
        for (var i = 0; i < count; i++)
        {
            // A rich field gives a hundred scattered pellets a pass: start loading the ones ahead.
            if (i + PrefetchAhead < count)
                PrefetchFood(found[i + PrefetchAhead]);
            var collider = found[i];
            found[i] = null!;
            var d = Flat(collider.transform.position) - mouth;
            var col = (int)Mathf.Round((u.Y * d.X - u.X * d.Y) / delta) + size;
            var row = (int)Mathf.Round((u.X * d.X + u.Y * d.Y) / delta) + size;
            if (col < 0 || col >= side || row < 0 || row >= side)
                continue;
            var k = row * side + col;
            if (grid[k] < 0)
                continue;
            var food = FoodOf(collider);
            if (food != null)
                grid[k] += food.score;
        }
    }

    private static void PrefetchFood(Collider2D collider)
    {
        MemoryHint.Prefetch(collider.transform, 4);
        MemoryHint.Prefetch(collider.userData, 1);
    }

    /// <summary>
    /// What <c>collider.GetComponent&lt;FoodBase&gt;()</c> returns. A remembered pick-up stays the
    /// answer while it is not destroyed: components are only ever added after it, never before.
    /// </summary>
    public static FoodBase? FoodOf(Collider2D collider)
    {
        if (collider.userData is FoodBase { IsDestroyed: false } filed && filed.gameObject == collider.gameObject)
            return filed;
        var slot = RuntimeHelpers.GetHashCode(collider) & (FoodSlots - 1);
        if (FoodColliders[slot] == collider && Foods[slot] is { IsDestroyed: false } known)
            return known;
        var food = collider.GetComponent<FoodBase>();
        FoodColliders[slot] = food != null ? collider : null;
        Foods[slot] = food;
        return food;
    }

    private static void ForgetFoods()
    {
        Array.Clear(FoodColliders);
        Array.Clear(Foods);
    }
}
