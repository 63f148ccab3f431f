using System.Runtime.CompilerServices;

namespace Morvane;

/// <summary>Values every perception grid shares: how big another snake reads, where it lies, and which pick-up a collider is.</summary>
public static class PerceptionRules
{
    /// <summary>Batch size of the perception jobs.</summary>
    public const int BATCH = 64;

    // Which pick-up a collider belongs to, by the collider's identity hash, for colliders that
    // no pick-up filed itself with: the food pass meets the same few hundred pellets decision
    // after decision, and a component search walks the object's components with a type test each.
    private const int FoodSlots = 2048;
    /// <summary>How far ahead of the pick-up being summed the food pass starts loading the next.</summary>
    public const int PrefetchAhead = 6;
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

    /// <summary>Starts loading the pick-up a found collider filed on itself, from what the query handed out.</summary>
    public static void PrefetchFood(in OverlapHit hit) => MemoryHint.Prefetch(hit.userData, 1);

    /// <summary><see cref="FoodOf(Collider2D)"/> for a query's find, without loading the collider when the pick-up filed itself.</summary>
    public static FoodBase? FoodOf(in OverlapHit hit)
    {
        if (hit.userData is FoodBase { IsDestroyed: false } filed && filed.gameObject == hit.gameObject)
            return filed;
        return FoodOf(hit.collider);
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
